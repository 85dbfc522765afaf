using System.Numerics;
using System.Runtime.ExceptionServices;
using CookieCarver.Engine;
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.Physics;
using CookieCarver.Engine.Rendering;
using CookieCarver.Engine.Scenes;
using CookieCarver.Engine.Storage;
using CookieCarver.Game.Ads;
using CookieCarver.Game.Core;
using CookieCarver.Game.Device;
using CookieCarver.Game.Gameplay;
using CookieCarver.Game.Policy;
using CookieCarver.Game.Profile;
using CookieCarver.Game.Templates;
using CookieCarver.Game.UI;
using CookieCarver.Game.UI.Screens;

namespace CookieCarver.Game.Content;

/// <summary>Builders of the game's three scenes, in build order: the policy gate, the game, the loading scene.</summary>
public static class GameScenes
{
    // Each runtime makes and keeps its own.
    private static readonly RuntimeLocal<Made> MadeIn = new(static () => new Made());

    /// <summary>Templates and configuration made once per run and shared by every load of the game scene.</summary>
    public static GameContent Content
    {
        get
        {
            while (!PrepareContent())
            {
            }

            var made = MadeIn.Value;
            made.BuildFailure?.Throw();
            return made.Content!;
        }
    }

    /// <summary>
    /// Builds one more part of the <see cref="Content"/> (see <see cref="GameContent.BuildInSteps"/>), so that the
    /// gate can build it a part a frame before the game scene needs it; true once nothing is left to build. A part
    /// that fails ends the building: the game scene then meets the same failure where it asks for the content.
    /// </summary>
    public static bool PrepareContent()
    {
        var made = MadeIn.Value;
        if (made.Content is not null || made.BuildFailure is not null)
        {
            return true;
        }

        try
        {
            made.Building ??= GameContent.BuildInSteps().GetEnumerator();
            if (made.Building.MoveNext() && made.Building.Current is null)
            {
                return false;
            }

            made.Content = made.Building.Current;
        }
        catch (Exception e)
        {
            made.BuildFailure = ExceptionDispatchInfo.Capture(e);
        }

        made.Building?.Dispose();
        made.Building = null;
        return true;
    }

    /// <summary>The plate's mesh, shared by the game and the cookie preview, which needs nothing else of the content.</summary>
    internal static Mesh PlateMesh => MadeIn.Value.Plate ??= GameContent.BuildPlateMesh();

    public static void Register(SceneManager scenes)
    {
        scenes.AddScene(SceneNames.Policy, BuildPolicy);
        scenes.AddScene(SceneNames.Game, BuildGame);
        scenes.AddScene(SceneNames.Loading, BuildLoading);
    }

    /// <summary>The web addresses the game may open, read once per run (so a bad file is told once).</summary>
    public static GameLinks Links => MadeIn.Value.Links ??= GameLinks.Load();

    /// <summary>The player's own cookie, when one stands in for the level being played.</summary>
    public static CookieStandIn StandIn => MadeIn.Value.StandIn;

    /// <summary>Forgets the shared templates (tests that change the content call this).</summary>
    public static void Reset()
    {
        MadeIn.Value.Building?.Dispose();
        MadeIn.Value = new Made();
    }

    private static void BuildPolicy(Scene scene)
    {
        // The gate and the settings open the same configured address.
        var url = Links.PrivacyPolicyUrl;
        // The game's content is built behind the gate a part a frame, so no frame waits for all of it.
        ScreenTemplates.BuildPolicyGate(url.Length > 0 ? url : PolicyManager.DEFAULT_PRIVACY_URL, PrepareContent);
    }

    private static void BuildLoading(Scene scene) => ScreenTemplates.BuildLoadingScreen(new GameObject("LoadingScreen"));

    /// <summary>
    /// The shop's needle showcase: one model per needle, lying tilted above the cookie, hidden until
    /// the shop shows one. The models only look like needles: they carry no collider.
    /// </summary>
    /// <summary>How much larger than in play a needle shows in the shop.</summary>
    private const float PreviewScale = 1.2f;

    private static (Transform Stage, ModelView[] Views) BuildToolPreview(ToolInformationConfig tools)
    {
        var stage = new GameObject("ToolPreview");
        // Where the shop's window looks through the sheet, above the far side of the cookie.
        stage.Transform.Position = new Vector3(0, 3.2f, -0.88f);
        var views = new ModelView[tools.ToolInfos.Length];
        for (var i = 0; i < views.Length; i++)
        {
            var info = tools.ToolInfos[i];
            var model = GameObject.CreateChild("Preview_" + info.ToolType, stage.Transform);
            var turn = Quaternion.CreateFromYawPitchRoll(0.3f, 0f, -1.4f);
            model.Transform.LocalRotation = turn;
            model.Transform.LocalScale = new Vector3(PreviewScale);

            // The needle is built up from its tip: shift it so its middle sits at the showcase's centre.
            var length = (NeedleFactory.LookOf(info.ToolType)?.Length ?? 2.4f) + 0.47f;
            model.Transform.LocalPosition = -Vector3.Transform(new Vector3(0f, length * 0.5f * PreviewScale, 0f), turn);
            var look = info.ToolsConfig.NeedleTool.GetComponent<MeshRenderer>();
            var renderer = model.AddComponent<MeshRenderer>();
            renderer.Mesh = look?.Mesh;
            renderer.Gloss = look?.Gloss ?? 0.9f;
            model.SetActive(false);
            views[i] = new ModelView { TypeTool = info.ToolType, ModelTransform = model.Transform };
        }

        stage.SetActive(false);
        return (stage.Transform, views);
    }

    /// <summary>The camera above and in front of the cookie, and the light, as every scene with a cookie has them.</summary>
    internal static Camera BuildCameraAndLight()
    {
        var cameraObject = new GameObject("Main Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.IsMain = true;
        camera.FieldOfView = 50f;
        camera.BackgroundColor = Color.FromHex("#79c2bd");
        cameraObject.Transform.Position = new Vector3(0, 11.2f, 5.2f);
        camera.LookAt(new Vector3(0, 0, 0.55f), Vector3.UnitY);
        cameraObject.AddComponent<CameraConstantWidth>();
        if (EngineRuntime.Require.Application.IsDevelopmentBuild)
        {
            cameraObject.AddComponent<TakeScreenshot>();
        }

        var light = new GameObject("Light").AddComponent<Lighting>();
        light.Direction = Vector3.Normalize(new Vector3(-0.35f, -1f, -0.45f));
        return camera;
    }

    internal static void BuildPlate(Transform world)
    {
        var plate = GameObject.CreateChild("Plate", world);
        var renderer = plate.AddComponent<MeshRenderer>();
        renderer.Mesh = PlateMesh;

        // Round and solid, so the backdrop is left out where it stands.
        renderer.CoversBackdrop = true;
    }

    private static void BuildGame(Scene scene)
    {
        var content = Content;

        new GameObject("ManagersCreator").AddComponent<ManagersCreator>(creator =>
        {
            creator.musicAudioClip = Assets.LoadClip("music");
            creator.musicValue = 0.6f;
            creator.defaultProfile = content.DefaultProfile;
            creator.purchaseConfig = content.Purchases;
        });
        AdsSetup.Build();

        var camera = BuildCameraAndLight();
        var world = new GameObject("World");
        var surface = GameObject.CreateChild("TouchSurface", world.Transform);
        surface.Layer = Layers.CookieSurface;
        var surfaceCollider = surface.AddComponent<BoxCollider>();
        surfaceCollider.Center = new Vector3(0, CookieFactory.Thickness - 0.01f, 0);
        surfaceCollider.Size = new Vector3(20f, 0.02f, 20f);

        BuildPlate(world.Transform);

        var holder = new GameObject("NeedleHolder");
        holder.Transform.Position = new Vector3(0, CookieFactory.Thickness, CookieFactory.Radius + 1.2f);

        var effects = new Transform[3];
        effects[0] = EffectFactory.BuildFirework(new Vector3(-2.2f, 3f, -1.5f), Color.FromHex("#ff6b8a")).Transform;
        effects[1] = EffectFactory.BuildFirework(new Vector3(2.3f, 3.4f, -1.2f), Color.FromHex("#6bc7ff")).Transform;
        effects[2] = EffectFactory.BuildFirework(new Vector3(0.2f, 3.8f, -2.4f), Color.FromHex("#ffd76b")).Transform;

        var gameObject = new GameObject("CookieGame");
        var levelController = GameObject.CreateChild("LevelController", gameObject.Transform).AddComponent<LevelController>();
        levelController.Configure(world.Transform, effects, content.CoinTemplate, Assets.LoadClip("fireworks"));
        levelController.StandIn = StandIn;
        var inputs = GameObject.CreateChild("InputsController", gameObject.Transform).AddComponent<InputsController>();
        inputs.Configure(holder.Transform, camera, LayerMask.Of(Layers.CookieSurface));
        var pool = GameObject.CreateChild("PoolManager", gameObject.Transform).AddComponent<PoolManager>();
        // A fixed number of crumbs and coins: a fast stroke over a fine cookie breaks dozens of pieces a
        // second, and a few hundred coins in flight would cost more to draw than the cookie itself.
        pool.disabledRealInstantiate = true;
        pool.poolTypes = new[]
        {
            new PoolTypeObjects { poolType = PoolType.Part, countPregenerateByPrefab = 24, prefabsForPool = { content.Crumbs.GameObject } },
            new PoolTypeObjects { poolType = PoolType.Coin, countPregenerateByPrefab = 16, prefabsForPool = content.CoinTemplate is null ? new() : new() { content.CoinTemplate } },
        };
        var tools = GameObject.CreateChild("ToolController", gameObject.Transform).AddComponent<ToolController>();
        var preview = BuildToolPreview(content.Tools);
        tools.Configure(preview.Stage, preview.Views);
        gameObject.AddComponent<CookieGame>().Configure(content.Levels, content.Tools, levelController, inputs, pool, tools);

        var gui = new GameObject("GUI");
        var controller = gui.AddComponent<GUIController>();
        controller.screenPrefabs = content.ScreenTemplates;
        controller.screensRoot = AdsSetup.BuildBannerLayout(gui.Transform);
        new GameObject("MainMenu").AddComponent<MainMenuGame>();
        ScreenTemplates.BuildToast();
        ScreenTemplates.BuildSceneCurtain();
    }

    /// <summary>What a runtime made once for its game scenes, and the content while it is being built.</summary>
    private sealed class Made
    {
        public GameContent? Content;
        public IEnumerator<GameContent?>? Building;
        public ExceptionDispatchInfo? BuildFailure;
        public GameLinks? Links;
        public Mesh? Plate;
        public CookieStandIn StandIn = new();
    }
}
