using CookieCarver.Engine.Objects;
using CookieCarver.Engine.UI;

namespace CookieCarver.Game.Policy;

/// <summary>One layout of the privacy popup: the window, its header, the text with the link, and OK.</summary>
public sealed class PolicyWindow : Component
{
    [EditorField]
    public Image? windowImage;

    [EditorField]
    public Label? headerText;

    [EditorField]
    public Label? mainText;

    [EditorField]
    public Button? okButton;

    [EditorField]
    public Label? okText;

    /// <summary>Applies a look; none leaves the layout as it is.</summary>
    public PolicyViewStyle? Style
    {
        set
        {
            if (value is null)
            {
                return;
            }

            if (windowImage is not null)
            {
                windowImage.Sprite = value.windowImageSprite;
            }

            if (headerText is not null)
            {
                headerText.Color = value.headerTextColor;
            }

            if (mainText is not null)
            {
                mainText.Color = value.mainTextColor;
            }

            if (okText is not null)
            {
                okText.Color = value.okTextColor;
            }

            if (okButton?.GetComponent<Image>() is { } okImage)
            {
                okImage.Sprite = value.okButtonSprite;
            }
        }
    }
}
