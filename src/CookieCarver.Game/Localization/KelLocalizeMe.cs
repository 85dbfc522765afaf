using CookieCarver.Engine.Objects;
using CookieCarver.Engine.UI;

namespace CookieCarver.Game.Localization;

/// <summary>
/// Writes one localized text into the label on its object when the object starts: the text of
/// <see cref="code"/>, or, when substitutes are listed, <see cref="code"/> itself as a template with each
/// placeholder replaced in list order. It does not follow later language changes.
/// </summary>
public sealed partial class KelLocalizeMe : Component
{
    [EditorField]
    public KelTextSource? textSource;

    [EditorField]
    public string code = string.Empty;

    [EditorField]
    public List<Substitute> substitutes = new();

    private bool testedForTextComponent;
    private bool hasTextComponent;
    private bool isTextPro;
    private Label? localizedText;
    private Label? localizedTextPro;

    public void Init()
    {
        string text;
        if (substitutes is { Count: > 0 })
        {
            text = code ?? string.Empty;
            for (var i = 0; i < substitutes.Count; i++)
            {
                text = substitutes[i].Apply(textSource, text);
            }
        }
        else
        {
            text = (textSource ?? KelLocalizationManager.Instance).GetLocalText(code ?? string.Empty);
        }

        SetLocalizedText(text);
    }

    protected override void OnStart() => Init();

    // A label reading rich-text tags counts as the rich-text widget, one showing them as written as the plain one.
    private void SetLocalizedText(string text)
    {
        if (!testedForTextComponent)
        {
            var labels = new List<Label>();
            GameObject.GetComponents(labels);
            foreach (var label in labels)
            {
                if (label.RichText)
                {
                    localizedTextPro ??= label;
                }
                else
                {
                    localizedText ??= label;
                }
            }

            hasTextComponent = localizedText is not null || localizedTextPro is not null;
            isTextPro = localizedTextPro is not null;
            testedForTextComponent = true;
        }

        if (!hasTextComponent)
        {
            return;
        }

        if (isTextPro)
        {
            localizedTextPro!.Text = text;
        }
        else
        {
            localizedText!.Text = text;
        }
    }
}
