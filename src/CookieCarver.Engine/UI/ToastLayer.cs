using System.Numerics;
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.Rendering;

namespace CookieCarver.Engine.UI;

/// <summary>
/// A short message at the bottom centre, above every other canvas: it fades in, stays, fades out and goes.
/// A new message replaces the one on screen and fades in afresh. It runs on real time (a paused game still
/// shows it), never catches the pointer, and survives scene changes.
/// </summary>
public sealed class ToastLayer : Component
{
    public const int SortOrder = 30000;
    public const float FadeSeconds = 0.2f;
    public const float DefaultSeconds = 1.6f;

    private const float MaxWidth = 600f;
    private const float Padding = 36f;

    private CanvasGroup _group = null!;
    private RectTransform _panel = null!;
    private Label _label = null!;
    private float _elapsed;
    private float _hold;
    private bool _showing;

    /// <summary>The message on screen, or none.</summary>
    public string? Message => _showing ? _label.Text : null;

    public float Opacity => _group.Opacity;

    public bool IsShowing => _showing;

    /// <summary>Shows <paramref name="text"/> for <paramref name="seconds"/> at full opacity (plus the fades).</summary>
    public static ToastLayer Show(string text, float seconds = DefaultSeconds)
    {
        var layer = Find() ?? Create();
        layer.Display(text ?? "", seconds);
        return layer;
    }

    /// <summary>The toast layer of the current runtime, if one was made.</summary>
    public static ToastLayer? Find()
    {
        var runtime = EngineRuntime.Require;
        var canvases = UiTree.Canvases(runtime);
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var layer = canvases[i].GameObject.GetComponent<ToastLayer>();
            if (layer is not null && layer.IsAlive)
            {
                return layer;
            }
        }

        return null;
    }

    private static ToastLayer Create()
    {
        var canvas = Canvas.Create("ToastLayer", SortOrder);
        canvas.GameObject.KeepAcrossScenes();
        return canvas.GameObject.AddComponent<ToastLayer>();
    }

    protected override void OnCreate()
    {
        var panelObject = GameObject.CreateChild("Toast", Transform);
        _panel = RectTransform.Of(panelObject).SetAnchor(new Vector2(0.5f, 0f), new Vector2(MaxWidth, 88f), new Vector2(0f, 230f), new Vector2(0.5f, 0f));
        _group = panelObject.AddComponent<CanvasGroup>();
        _group.BlocksPointer = false;
        _group.Interactable = false;
        _group.Opacity = 0f;
        var background = panelObject.AddComponent<Image>();
        background.Sprite = Sprite.Pill.WithShadow(new Vector2(0f, -4f), 10f);
        background.Color = new Color(40, 30, 28, 225);
        background.RaycastTarget = false;

        var textObject = GameObject.CreateChild("Text", panelObject.Transform);
        RectTransform.Of(textObject).Stretch(new Vector4(Padding, 8f, Padding, 8f));
        _label = textObject.AddComponent<Label>();
        _label.Font = "TextBold";
        _label.FontSize = 30f;
        _label.Color = Color.White;
        _label.AutoSize = true;
        _label.MinFontSize = 18f;
        panelObject.SetActive(false);
    }

    protected override void OnUpdate()
    {
        if (!_showing)
        {
            return;
        }

        _elapsed += EngineRuntime.Require.Clock.RealDeltaTime;
        var total = FadeSeconds + _hold + FadeSeconds;
        if (_elapsed >= total)
        {
            _showing = false;
            _group.Opacity = 0f;
            _group.GameObject.SetActive(false);
            return;
        }

        _group.Opacity = _elapsed < FadeSeconds
            ? _elapsed / FadeSeconds
            : _elapsed > FadeSeconds + _hold ? (total - _elapsed) / FadeSeconds : 1f;
    }

    private void Display(string text, float seconds)
    {
        _label.Text = text;
        _hold = MathF.Max(0f, float.IsFinite(seconds) ? seconds : DefaultSeconds);
        _elapsed = 0f;
        _showing = true;
        _group.Opacity = 0f;
        _group.GameObject.SetActive(true);
        FitWidth();
    }

    /// <summary>A short message gets a short pill; a long one wraps inside the widest.</summary>
    private void FitWidth()
    {
        _panel.SizeDelta = new Vector2(MaxWidth, _panel.SizeDelta.Y);
        var canvas = GameObject.GetComponent<Canvas>()!;
        var scale = canvas.ScaleFactor;
        var layout = _label.Layout;
        var width = MathF.Min(MaxWidth, (layout.ContentWidth / scale) + (2f * Padding) + 8f);
        _panel.SizeDelta = new Vector2(MathF.Max(160f, width), _panel.SizeDelta.Y);
    }
}
