using CookieCarver.Engine.Rendering;
using EngineColor = CookieCarver.Engine.Rendering.Color;
using Mesh = CookieCarver.Engine.Rendering.Mesh;

namespace CookieCarver.Desktop.Rendering;

/// <summary>
/// The world as it was last drawn, kept as a picture while nothing in it changes. Behind the menu the cookie,
/// the plate and the backdrop stand still for as long as the player looks at it, yet every frame drew their
/// thousands of triangles again. When a frame finds the world exactly as the frame before (the same renderers,
/// each in the same place with the same mesh, tint and gloss; the same camera, light and screen; no particles),
/// the world is drawn once more into a picture, and the frames after that show the picture until something
/// changes. A world that keeps changing (carving) is drawn straight to the screen as ever, at the cost of one
/// look over its renderers. Drawing the picture costs more than a frame drawn straight, so it waits until the
/// world has stood still for a few frames: a pause between two strokes of the needle is over before that.
/// </summary>
internal sealed class StillWorld : IDisposable
{
    /// <summary>How many frames in a row the world stands still before it is worth a picture.</summary>
    public const int FramesBeforePicture = 6;

    private readonly List<Seen> _seen = new();
    private CameraView _view;
    private LightSettings _light;
    private int _width;
    private int _height;
    private bool _looked;
    private readonly KeptPicture _picture = new();
    private bool _pictureShowsWorld;
    private int _stillFrames;
    private long _pictures;

    /// <summary>Whether the picture shows the world as it stands now, so showing it is all a frame needs.</summary>
    public bool PictureIsCurrent => _pictureShowsWorld;

    /// <summary>Which picture shows the world (each new one has a higher number), or 0 when none does.</summary>
    public long Picture => _pictureShowsWorld ? _pictures : 0;

    /// <summary>Whether the world has stood still long enough to be drawn into the picture.</summary>
    public bool WorthAPicture => _stillFrames >= FramesBeforePicture;

    /// <summary>
    /// Compares the world with the frame before and remembers it for the next. True when nothing that is drawn
    /// changed; when something did, the picture no longer shows the world.
    /// </summary>
    public bool StoodStill(RenderWorld world, in CameraView view, LightSettings light, int width, int height)
    {
        var still = _looked && world.Bursts.Count == 0 && view == _view && light == _light && width == _width && height == _height;
        _view = view;
        _light = light;
        _width = width;
        _height = height;
        _looked = true;

        var renderers = world.Renderers;
        if (_seen.Count != renderers.Count)
        {
            still = false;
        }

        for (var i = 0; i < renderers.Count; i++)
        {
            var seen = Seen.Of(renderers[i]);
            if (i < _seen.Count)
            {
                still &= _seen[i] == seen;
                _seen[i] = seen;
            }
            else
            {
                _seen.Add(seen);
            }
        }

        if (_seen.Count > renderers.Count)
        {
            _seen.RemoveRange(renderers.Count, _seen.Count - renderers.Count);
        }

        if (!still)
        {
            _pictureShowsWorld = false;
        }

        _stillFrames = still ? _stillFrames + 1 : 0;
        return still;
    }

    /// <summary>Starts drawing the world into the picture; false when no picture can be had.</summary>
    public bool BeginPicture(int width, int height) => _picture.Begin(width, height);

    public void EndPicture()
    {
        _picture.End();
        _pictureShowsWorld = true;
        _pictures++;
    }

    /// <summary>Puts the picture on the whole screen, covering whatever was there.</summary>
    public void Show(int width, int height) => _picture.Show(width, height);

    public void Dispose()
    {
        _picture.Dispose();
        _pictureShowsWorld = false;
    }

    /// <summary>What of one renderer the picture depends on.</summary>
    private readonly record struct Seen(MeshRenderer Renderer, bool Shown, long Placed, Mesh? Mesh, long MeshVersion, EngineColor Tint, float Gloss)
    {
        public static Seen Of(MeshRenderer renderer) =>
            new(renderer, renderer.IsActiveAndEnabled, renderer.Transform.ChangeStamp, renderer.Mesh, renderer.Mesh?.Version ?? 0, renderer.Tint, renderer.Gloss);
    }
}
