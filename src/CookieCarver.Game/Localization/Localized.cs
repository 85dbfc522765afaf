using CookieCarver.Engine.Objects;

namespace CookieCarver.Game.Localization;

/// <summary>A text key and the label it localizes, listed on a <see cref="GUILocalizationTool"/>.</summary>
[Serializable]
public abstract class Localized
{
    [EditorField]
    public string key = string.Empty;

    public abstract void Localize();
}
