using System.Buffers;
using System.Buffers.Text;
using System.Text.Json;

namespace CookieCarver.Game.Profile;

/// <summary>
/// The profile file's bytes (<see cref="ProfileCodec.Encode"/> as UTF-8) made over and over in the same
/// buffers, so that the saves of a long session allocate nothing once the buffers have grown to size.
/// </summary>
internal sealed class ProfileTextBuffer
{
    private readonly ArrayBufferWriter<byte> _json = new(256);
    private readonly Utf8JsonWriter _writer;
    private byte[] _text = new byte[512];
    private int _length;

    public ProfileTextBuffer()
    {
        _writer = new Utf8JsonWriter(_json, ProfileCodec.WriterOptions);
    }

    /// <summary>The bytes of the last <see cref="Encode"/>; valid until the next one.</summary>
    public ReadOnlySpan<byte> Text => _text.AsSpan(0, _length);

    /// <summary>Encodes <paramref name="data"/> into the buffer and returns its bytes.</summary>
    /// <exception cref="ArgumentException">A volume is not a finite number.</exception>
    public ReadOnlySpan<byte> Encode(GameData data)
    {
        _length = 0;
        _json.ResetWrittenCount();
        _writer.Reset(_json);
        ProfileCodec.WriteJson(_writer, data);

        var json = _json.WrittenSpan;
        var needed = Base64.GetMaxEncodedToUtf8Length(json.Length);
        if (_text.Length < needed)
        {
            _text = new byte[Math.Max(needed, _text.Length * 2)];
        }

        Base64.EncodeToUtf8(json, _text, out _, out _length);
        return Text;
    }
}
