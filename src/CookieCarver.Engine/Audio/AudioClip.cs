namespace CookieCarver.Engine.Audio;

/// <summary>A sound file of the game's assets. Its length is read from the file so headless runs know it too.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, string path, float length)
    {
        Name = name;
        Path = path;
        Length = length;
    }

    public string Name { get; }

    /// <summary>Full path of the sound file.</summary>
    public string Path { get; }

    /// <summary>Length in seconds.</summary>
    public float Length { get; }

    public override string ToString() => Name;
}
