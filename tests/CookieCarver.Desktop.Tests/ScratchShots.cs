/*
 * Runs the real game in its window host for a set number of frames and saves a picture of one
 * screen, picked through environment variables. Shot builds the runtime, host and overlay,
 * installs the game and adds a Shooter, whose OnUpdate waits for the game to be ready and then
 * opens the screen once.
 */
using CookieCarver.Desktop.Ui;
using CookieCarver.Engine;
using CookieCarver.Engine.Hosting;
using CookieCarver.Engine.Objects;
using CookieCarver.Game;
using CookieCarver.Game.Gameplay;
using CookieCarver.Game.Profile;
using CookieCarver.Game.UI;
using CookieCarver.Game.UI.Screens;

namespace CookieCarver.Desktop.Tests;

// Scratch: not for commit.
public sealed class ScratchShots
{
    [SkippableFact]
    public void Shot()
    {
        var what = Environment.GetEnvironmentVariable("SHOT_SCREEN");
        // Without SHOT_SCREEN the test is skipped, so an ordinary test run opens no window.
        Skip.If(what is null);
        var frames = int.Parse(Environment.GetEnvironmentVariable("SHOT_FRAMES") ?? "400");
        var lang = Environment.GetEnvironmentVariable("SHOT_LANG") ?? "EN";
        var data = "/tmp/shotdata-" + what + lang;
        // Saved progress or settings from an earlier shot would change the picture, so each run
        // starts with no data folder.
        if (Directory.Exists(data)) Directory.Delete(data, true);
        LaunchOptions.TryParse(["--frames", frames.ToString(), "--fixed-step", "--screenshot", "/tmp/shot-" + what + "-" + lang + ".png", "--data-dir", data, "--lang", lang], out var options, out _);
        var runtime = new EngineRuntime(options.ToApplicationInfo());
        using var host = new RaylibHost(runtime, options);
        using var drawer = new UiDrawer();
        host.DrawOverlay = () => drawer.Draw(runtime);
        GameSetup.Install(runtime, options);
        var holder = new GameObject("Shooter");
        // The component must outlive scene changes, since it may wait through them before the game
        // is ready.
        holder.KeepAcrossScenes();
        holder.AddComponent<Shooter>().What = what!;
        host.Run();
    }

    private sealed class Shooter : Component
    {
        public string What = "";
        private bool _done;

        protected override void OnUpdate()
        {
            // The controllers wake at their own pace, so this is tried again each frame until all
            // are there; _done then stops the screen from being opened twice.
            if (_done || !CookieGame.IsAwake || CookieGame.Instance.InputController is not { IsInit: true } || !GUIController.IsAwake)
            {
                return;
            }

            _done = true;
            var gui = GUIController.Instance;
            var game = CookieGame.Instance;
            // A name that matches no case opens nothing, and the picture shows the game as it
            // stands.
            switch (What)
            {
                case "win":
                    // The reward goes in before the game ends, so it is already counted when the
                    // win is handled.
                    game.LevelController!.AddReward(48);
                    game.EndGame(true);
                    break;
                case "fail":
                    game.EndGame(false);
                    break;
                case "life":
                    gui.ShowScreen<ScreenExtraLife>();
                    break;
                case "time":
                    gui.ShowScreen<ScreenExtraTime>();
                    break;
                case "setting":
                    DataManager.Instance.SetMusicValue(0, true);
                    gui.ShowScreen<ScreenSetting>();
                    break;
                case "exit":
                    gui.ShowScreen<ScreenMessageExit>();
                    break;
            }
        }
    }
}
