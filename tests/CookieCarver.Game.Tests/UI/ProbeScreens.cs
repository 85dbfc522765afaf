using CookieCarver.Game.UI;

namespace CookieCarver.Game.Tests.UI;

/// <summary>A screen that counts the framework's calls to its hooks.</summary>
public class ProbeScreen : GUIScreen
{
    public int Shows { get; private set; }

    public int Hides { get; private set; }

    public int EndEffects { get; private set; }

    public int Backs { get; private set; }

    public override void BackButton() => Backs++;

    protected override void OnShow() => Shows++;

    protected override void OnHide() => Hides++;

    protected override void EndEffect() => EndEffects++;
}

public sealed class DerivedProbeScreen : ProbeScreen
{
}

public sealed class OtherProbeScreen : ProbeScreen
{
}

/// <summary>Keeps the base back-key behaviour (the exit prompt).</summary>
public sealed class PlainScreen : GUIScreen
{
}
