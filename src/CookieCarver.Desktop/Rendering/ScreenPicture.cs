using CookieCarver.Desktop.Ui;
using Raylib_cs;

namespace CookieCarver.Desktop.Rendering;

/// <summary>
/// The frame as it was shown once the still world's picture and the interface's steady elements were drawn, kept while
/// none of them changes. Behind a menu every frame would draw the same pixels again: the world's picture copied onto
/// the screen and the interface's shapes, shadows and texts over it, though often only a pulsing button moves. Once
/// the elements that change have been the same ones for two frames in a row over a world shown from its picture, the
/// screen is copied into this picture as soon as the others are drawn (those that change, and what lies over them,
/// come after), and the frames after that copy it back (<see cref="FramebufferCopy"/>) and draw only the changing
/// ones over it, until the world or one of the others changes.
/// </summary>
internal sealed class ScreenPicture : IDisposable
{
    private uint _framebuffer;
    private uint _colours;
    private int _width;
    private int _height;
    private long _worldPicture;
    private bool[] _over = [];

    /// <summary>How many elements the interface had when the picture was taken; 0 when there is no picture.</summary>
    public int Elements { get; private set; }

    /// <summary>Which of the interface's elements the picture leaves out, to be drawn over it.</summary>
    public bool[] Over => _over;

    /// <summary>Whether the picture holds the screen as a frame over world picture <paramref name="worldPicture"/> shows it.</summary>
    public bool Shows(long worldPicture, int width, int height) =>
        _worldPicture != 0 && _worldPicture == worldPicture && _width == width && _height == height;

    /// <summary>Copies the picture over the whole screen.</summary>
    public void Show(int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        FramebufferCopy.ToScreen(_framebuffer, width, height);
        GpuFlush.Now();
    }

    /// <summary>
    /// Copies the picture over a part of the screen (see <see cref="Mended"/>), where the frame shown last is still on
    /// the screen (see <see cref="ScreenKeepsLastFrame"/>) and held this picture everywhere else.
    /// </summary>
    public void Show(PixelRect area, int height)
    {
        Rlgl.DrawRenderBatchActive();
        if (!area.IsEmpty)
        {
            // GL counts the rows from the bottom.
            FramebufferCopy.ToScreen(_framebuffer, area.Left, height - area.Bottom, area.Right, height - area.Top);
        }

        GpuFlush.Now();
    }

    /// <summary>
    /// The whole pixels a frame mends from the picture: where the elements drawn over it draw now and where they drew
    /// last frame (given in the interface's pixels, y up as GL counts rows), a pixel more all round, within the screen.
    /// </summary>
    public static PixelRect Mended(UiLook.Box now, UiLook.Box before, int width, int height)
    {
        var area = now.Union(before).Grow(1f);
        if (area.IsEmpty)
        {
            return default;
        }

        return new PixelRect(
            Math.Clamp((int)MathF.Floor(area.MinX), 0, width), height - Math.Clamp((int)MathF.Ceiling(area.MaxY), 0, height),
            Math.Clamp((int)MathF.Ceiling(area.MaxX), 0, width), height - Math.Clamp((int)MathF.Floor(area.MinY), 0, height));
    }

    /// <summary>
    /// Whether the screen still holds the frame shown last when the next one starts (<see cref="BackBuffer"/>): Mesa's
    /// software renderers show a frame by copying it out to the window and keep drawing into the same pixels, so a
    /// frame that changes only a button can start from the one before and mend only the button's part of it; a
    /// graphics card's driver swaps buffers, and what the next frame starts from is undefined unless it says, so
    /// there the whole picture is copied every frame.
    /// </summary>
    public static bool ScreenKeepsLastFrame => FramebufferCopy.Available && BackBuffer.Age == 1;

    /// <summary>
    /// Keeps what the screen shows now: world picture <paramref name="worldPicture"/> and the interface's
    /// <paramref name="elements"/> elements over it but those in <paramref name="over"/>; nothing where no picture can be had.
    /// </summary>
    public unsafe void Take(long worldPicture, ReadOnlySpan<bool> over, int elements, int width, int height)
    {
        _worldPicture = 0;
        Elements = 0;
        if (!FramebufferCopy.Available || worldPicture == 0)
        {
            return;
        }

        if (_framebuffer != 0 && (_width != width || _height != height))
        {
            Release();
        }

        if (_framebuffer == 0)
        {
            _colours = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
            _framebuffer = _colours == 0 ? 0 : Rlgl.LoadFramebuffer();
            if (_framebuffer == 0)
            {
                Release();
                return;
            }

            Rlgl.FramebufferAttach(_framebuffer, _colours, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            if (!Rlgl.FramebufferComplete(_framebuffer))
            {
                Release();
                return;
            }

            // The frame goes on on the screen.
            Rlgl.DisableFramebuffer();
            _width = width;
            _height = height;
        }

        Rlgl.DrawRenderBatchActive();
        FramebufferCopy.FromScreen(_framebuffer, width, height);
        _worldPicture = worldPicture;
        Elements = elements;
        if (_over.Length < elements)
        {
            _over = new bool[Math.Max(elements, 2 * _over.Length)];
        }

        over[..elements].CopyTo(_over);
        Array.Clear(_over, elements, _over.Length - elements);
    }

    /// <summary>The next frame is drawn whole, not copied.</summary>
    public void Forget()
    {
        _worldPicture = 0;
        Elements = 0;
    }

    public void Dispose() => Release();

    private void Release()
    {
        if (_framebuffer != 0)
        {
            Rlgl.UnloadFramebuffer(_framebuffer);
        }

        if (_colours != 0)
        {
            Rlgl.UnloadTexture(_colours);
        }

        _framebuffer = 0;
        _colours = 0;
        _width = 0;
        _height = 0;
        Forget();
    }
}
