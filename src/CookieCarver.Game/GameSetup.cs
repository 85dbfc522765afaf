using CookieCarver.Engine;
using CookieCarver.Engine.Logging;
using CookieCarver.Engine.UI;
using CookieCarver.Game.Ads;
using CookieCarver.Game.Content;
using CookieCarver.Game.Gameplay;
using CookieCarver.Game.Profile;
using CookieCarver.Game.Services;
using CookieCarver.Game.Shapes;
using CookieCarver.Game.UI.Screens;
using CookieCarver.Platform.Notifications;

namespace CookieCarver.Game;

/// <summary>Puts the game into a fresh engine: its scenes, its random seed, and the first scene.</summary>
public static class GameSetup
{
    /// <param name="notifier">The desktop's notification service for due reminders; none keeps them in the game.</param>
    /// <param name="checkedFiles">The cookie files <see cref="CheckCookieFiles"/> has read already; without them they are read here.</param>
    /// <param name="previewTold">Hears the caption of a preview (<see cref="CookiePreview.Install"/>).</param>
    public static void Install(EngineRuntime runtime, GameOptions options, IDesktopNotifier? notifier = null, CheckedCookieFiles? checkedFiles = null, Action<string>? previewTold = null)
    {
        if (options.Seed is { } seed)
        {
            runtime.Random.Seed(seed);
        }

        SimulatedServices.Apply(options, AdsSetup.Settings);
        runtime.PointerRouter ??= new UiPointerRouter(runtime);
        runtime.FocusRouter ??= new UiFocusNavigator(runtime) { FreeAim = static () => InputsController.IsAiming() || ScreenBoard.IsTakingKeys() };
        if (options.PreviewFile is { } preview)
        {
            InstallPreview(runtime, options, preview, checkedFiles?.Preview, previewTold);
            return;
        }

        GameScenes.StandIn.Use(null);
        DataManager.StartAtLevel(runtime, options.StartLevel is { } level ? level - 1 : null);
        ScreenBoard.OpenAtStart = options.Board;
        if (options.CookieFile is { } file)
        {
            var cookie = checkedFiles?.Cookie;
            var refusal = string.Empty;
            if (cookie is not null || OwnCookieFiles.TryLoad(file, out cookie, out refusal))
            {
                GameScenes.StandIn.Use(cookie);
                Log.Info($"{cookie.Name} is your own cookie for the next level.");
            }
            else
            {
                Log.Error($"--cookie: {refusal}");
            }
        }

        CookieDrops.Attach(runtime);
        DesktopServices.Open(runtime, options, notifier);
        GameScenes.Register(runtime.Scenes);
        if (options.Autoplay)
        {
            AutoPlayer.Attach(runtime);
        }

        runtime.Scenes.LoadFirst();
    }

    /// <summary>
    /// Whether the game's texts come in the language <paramref name="code"/>; with the languages they do come in.
    /// A text file that cannot be read refuses nothing: the game says what is wrong with it when it starts.
    /// </summary>
    public static bool OffersLanguage(string code, out IReadOnlyList<string> offered)
    {
        var texts = new Localization.KelTextSource(Localization.TextResources.LOCALIZATION) { runtimeLanguageDefinition = false };
        texts.Init(false);
        offered = texts.LanguageCodes.ToArray();
        return offered.Count == 0 || offered.Contains(code, StringComparer.Ordinal);
    }

    /// <summary>
    /// Whether the files the command line names can become cookies; when not, the line to show. What was read
    /// is handed on to <see cref="Install"/>, so a large picture is decoded once.
    /// </summary>
    public static bool CheckCookieFiles(GameOptions options, out CheckedCookieFiles files, out string refusal)
    {
        files = new CheckedCookieFiles(null, null);
        refusal = string.Empty;
        if (!TryCheck("--cookie", options.CookieFile, out var cookie, ref refusal)
            || !TryCheck("--preview", options.PreviewFile, out var preview, ref refusal))
        {
            return false;
        }

        files = new CheckedCookieFiles(cookie, preview);
        return true;
    }

    private static bool TryCheck(string option, string? file, out CookieFile? cookie, ref string refusal)
    {
        cookie = null;
        if (file is null || OwnCookieFiles.TryLoad(file, out cookie, out var why))
        {
            return true;
        }

        refusal = $"{option}: {why}";
        return false;
    }

    private static void InstallPreview(EngineRuntime runtime, GameOptions options, string file, CookieFile? alreadyRead, Action<string>? told)
    {
        var cookie = alreadyRead;
        var refusal = string.Empty;
        if (cookie is null && !OwnCookieFiles.TryLoad(file, out cookie, out refusal))
        {
            Log.Error($"--preview: {refusal}");
            runtime.Application.Quit();
            return;
        }

        CookiePreview.Install(runtime, cookie, closeSoon: options.ClosePreviewSoon, told);
    }
}

/// <summary>The cookies read from the files named by <c>--cookie</c> and <c>--preview</c>, when they were named.</summary>
public sealed record CheckedCookieFiles(CookieFile? Cookie, CookieFile? Preview);
