using System.Numerics;
using Raylib_cs;

namespace CookieCarver.Desktop.Rendering;

/// <summary>
/// A picture as large as the screen, drawn once and copied onto the screen every frame after that. The depth its
/// drawing needs lives only until <see cref="End"/>: kept, it would hold as much memory as the picture itself for
/// nothing. The colours stay in a framebuffer of their own, copied with <see cref="FramebufferCopy"/> (no triangles,
/// no shader); where GL lacks that copy the picture is drawn as a texture over the whole screen.
/// </summary>
internal sealed class KeptPicture : IDisposable
{
    private RenderTexture2D _picture;
    private uint _copy;

    /// <summary>
    /// Starts drawing into the picture (made anew when the screen's size changed); false when no picture can be had.
    /// </summary>
    public unsafe bool Begin(int width, int height)
    {
        ReleaseCopy();
        if (_picture.Texture.Id != 0 && (_picture.Texture.Width != width || _picture.Texture.Height != height))
        {
            Rlgl.UnloadTexture(_picture.Texture.Id);
            _picture = default;
        }

        if (_picture.Texture.Id == 0)
        {
            var colour = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
            if (colour == 0)
            {
                return false;
            }

            _picture.Texture = new Texture2D { Id = colour, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        }

        _picture.Id = Rlgl.LoadFramebuffer();
        if (_picture.Id == 0)
        {
            return false;
        }

        var depth = Rlgl.LoadTextureDepth(width, height, true);
        Rlgl.FramebufferAttach(_picture.Id, _picture.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (depth != 0)
        {
            Rlgl.FramebufferAttach(_picture.Id, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        }

        if (depth == 0 || !Rlgl.FramebufferComplete(_picture.Id))
        {
            ReleaseFramebuffer();
            return false;
        }

        Raylib.BeginTextureMode(_picture);
        return true;
    }

    /// <summary>Ends the drawing begun by <see cref="Begin"/>: the depth is let go, the colours are kept to be shown.</summary>
    public void End()
    {
        Raylib.EndTextureMode();
        ReleaseFramebuffer();
        if (!FramebufferCopy.Available)
        {
            return;
        }

        _copy = Rlgl.LoadFramebuffer();
        if (_copy != 0)
        {
            Rlgl.FramebufferAttach(_copy, _picture.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            if (!Rlgl.FramebufferComplete(_copy))
            {
                ReleaseCopy();
            }
        }
    }

    /// <summary>Puts the picture on the whole screen, covering whatever was there, and hands it to the renderer.</summary>
    public void Show(int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        if (_copy != 0)
        {
            FramebufferCopy.ToScreen(_copy, width, height);
            GpuFlush.Now();
            return;
        }

        Rlgl.DisableColorBlend();
        Rlgl.DisableDepthTest();

        // A picture drawn into is upside down to the screen: read it bottom row first.
        var texture = _picture.Texture;
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, -texture.Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        GpuFlush.Now();
        Rlgl.EnableColorBlend();
    }

    public void Dispose()
    {
        ReleaseCopy();
        ReleaseFramebuffer();
        if (_picture.Texture.Id != 0)
        {
            Rlgl.UnloadTexture(_picture.Texture.Id);
            _picture = default;
        }
    }

    private void ReleaseCopy()
    {
        if (_copy != 0)
        {
            Rlgl.UnloadFramebuffer(_copy);
            _copy = 0;
        }
    }

    /// <summary>Lets go of the framebuffer and its depth; the picture's colours stay.</summary>
    private void ReleaseFramebuffer()
    {
        if (_picture.Id != 0)
        {
            Rlgl.UnloadFramebuffer(_picture.Id);
            _picture.Id = 0;
        }
    }
}
