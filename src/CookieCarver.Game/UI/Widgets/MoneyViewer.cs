using CookieCarver.Engine.Objects;
using CookieCarver.Engine.UI;
using CookieCarver.Game.Profile;

namespace CookieCarver.Game.UI;

/// <summary>
/// The coin counter: follows the profile's money and counts towards each new total, written in the short
/// form (1.23K). Owned and stepped by its screen.
/// </summary>
[Serializable]
public sealed class MoneyViewer : IMoneyListener
{
    [EditorField]
    public Label? moneyText;

    [EditorField]
    internal bool _isFastCounter;

    private SmoothInt64Changer smoothIntChanger = new();
    private NumberValue number = new();

    public Label? MoneyText => moneyText;

    public long ShownMoney => smoothIntChanger.CurValue;

    public void Init()
    {
        // A copied screen must not share its counter with the template it came from.
        smoothIntChanger = new SmoothInt64Changer();
        number = new NumberValue();
        smoothIntChanger.Init(DataManager.Instance.Money);
        WriteText();
        DataManager.Instance.AddMoneyListener(this);
    }

    public void UpdateMoney()
    {
        if (smoothIntChanger.UpdateValue())
        {
            WriteText();
        }
    }

    public void OnMoneyChange(long newMoney, long oldMoney)
    {
        if (_isFastCounter)
        {
            smoothIntChanger.Init(newMoney);
            WriteText();
        }
        else
        {
            smoothIntChanger.SetNewValue(newMoney);
        }
    }

    public void OnDestroy()
    {
        if (DataManager.IsAwake)
        {
            DataManager.Instance.RemoveMoneyListener(this);
        }
    }

    private void WriteText()
    {
        if (moneyText is not null)
        {
            number.Value = smoothIntChanger.CurValue;
            moneyText.Text = number.ShortText;
        }
    }
}
