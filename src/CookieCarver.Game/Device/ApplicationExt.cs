using CookieCarver.Engine;

namespace CookieCarver.Game.Device;

/// <summary>The version text of the application.</summary>
public static class ApplicationExt
{
    /// <summary>"test_" and the version in a development build, else the version itself.</summary>
    public static string version
    {
        get
        {
            var application = EngineRuntime.Require.Application;
            return application.IsDevelopmentBuild ? string.Format(System.Globalization.CultureInfo.InvariantCulture, "test_{0}", application.Version) : application.Version;
        }
    }
}
