/*
 * Looks needle types up in the catalogue given to Init and passes the matching template to the
 * input controller, which replaces the needle in its holder. Init has to run first: until then
 * lookups give null and the locked list is empty. A change of needle goes to the profile first and
 * then to the holder. The previews are independent of that: they are scene objects supplied
 * through Configure and switched on and off, and the one on show is read back from their active
 * flags instead of being remembered.
 */
using CookieCarver.Engine.Logging;
using CookieCarver.Engine.Objects;
using CookieCarver.Game.Core;
using CookieCarver.Game.Profile;
using CookieCarver.Game.Util;

namespace CookieCarver.Game.Gameplay;

/// <summary>Keeps the input controller's needle in step with the profile's current needle; unlocks needles; shows previews.</summary>
public sealed class ToolController : Component
{
    [EditorField]
    private Transform? _cameraTransform;

    [EditorField]
    private ModelView[] _objectsModelView = Array.Empty<ModelView>();

    private ToolInformationConfig? _toolInformationConfig;

    public ToolInformationConfig? ToolConfig => _toolInformationConfig;

    public void Configure(Transform? cameraTransform, ModelView[] modelViews)
    {
        _cameraTransform = cameraTransform;
        _objectsModelView = modelViews;
    }

    public void Init(ToolInformationConfig toolInformationConfig)
    {
        // Stored before anything else because PutNeedle below searches this field; unset, the
        // search finds nothing and no needle is placed.
        _toolInformationConfig = toolInformationConfig;
        var data = DataManager.Instance;
        data.UnlockTool(data.PlayerData.CurrentTypeTool);
        if (GameManager.IsAwake && GameManager.Instance.RuntimeConfig is { UnlockAll: true })
        {
            // Only unlocks; the current needle stays the one the profile names.
            foreach (var info in toolInformationConfig.ToolInfos)
            {
                data.UnlockTool(info.ToolType);
            }
        }

        PutNeedle(data.PlayerData.CurrentTypeTool);
    }

    public ToolInfo? GetToolInfo(TypeToolEnum typeTool)
    {
        if (_toolInformationConfig is null)
        {
            return null;
        }

        // The first entry of a type wins, so a later duplicate is never reached.
        foreach (var info in _toolInformationConfig.ToolInfos)
        {
            if (info.ToolType == typeTool)
            {
                return info;
            }
        }

        return null;
    }

    public ToolsConfig? GetToolConfig(TypeToolEnum typeTool) => GetToolInfo(typeTool)?.ToolsConfig;

    public List<ToolInfo> GetLockTools()
    {
        var locked = new List<ToolInfo>();
        if (_toolInformationConfig is null)
        {
            return locked;
        }

        foreach (var info in _toolInformationConfig.ToolInfos)
        {
            if (DataManager.Instance.CheckLockTool(info.ToolType))
            {
                locked.Add(info);
            }
        }

        return locked;
    }

    public TypeToolEnum GenerateIdUnlockTool()
    {
        var candidates = new List<UtilityKelo.RandomInfo>();
        foreach (var info in GetLockTools())
        {
            // The type travels as its integer value and is cast back below, so the draw is made
            // among locked needles only.
            candidates.Add(new UtilityKelo.RandomInfo((int)info.ToolType, info.Chance, info.Chance));
        }

        return (TypeToolEnum)UtilityKelo.GenerateIdReward(candidates);
    }

    public void UnlockTool(TypeToolEnum typeTool)
    {
        DataManager.Instance.UnlockTool(typeTool);
        SetTool(typeTool);
    }

    public void SetTool(TypeToolEnum typeTool)
    {
        DataManager.Instance.SetCurrentTool(typeTool);
        PutNeedle(typeTool);
    }

    /// <summary>
    /// Compares counts, not types: with 5 catalogue entries, 4 unlocked gives false and 5 gives
    /// true. Before Init it is false.
    /// </summary>
    public bool IsAllToolOpen() =>
        _toolInformationConfig is not null && DataManager.Instance.PlayerData.UnlockTools.Count >= _toolInformationConfig.ToolInfos.Length;

    public void ShowModel(TypeToolEnum typeTool)
    {
        _cameraTransform?.GameObject.SetActive(true);
        ModelView? found = null;
        // Every preview goes dark in this pass and the chosen one lights up only afterwards, so a
        // later entry sharing its transform cannot switch it off again.
        foreach (var view in _objectsModelView)
        {
            view.ModelTransform?.GameObject.SetActive(false);
            if (found is null && view.TypeTool == typeTool)
            {
                found = view;
            }
        }

        found?.ModelTransform?.GameObject.SetActive(true);
    }

    /// <summary>The needle whose preview is up; none while the previews are hidden.</summary>
    internal TypeToolEnum? ShownModel
    {
        get
        {
            // Matches only a camera object that exists and is switched off; with none configured,
            // the previews' own flags decide.
            if (_cameraTransform is { GameObject.ActiveSelf: false })
            {
                return null;
            }

            foreach (var view in _objectsModelView)
            {
                if (view.ModelTransform is { GameObject.ActiveSelf: true })
                {
                    return view.TypeTool;
                }
            }

            return null;
        }
    }

    public void HideShowModel()
    {
        _cameraTransform?.GameObject.SetActive(false);
        foreach (var view in _objectsModelView)
        {
            view.ModelTransform?.GameObject.SetActive(false);
        }
    }

    public void TestBuyTool()
    {
        if (IsAllToolOpen())
        {
            Log.Info("Все оружие открыто");
            return;
        }

        // The drawn needle is also made current and put in the holder, not just unlocked.
        UnlockTool(GenerateIdUnlockTool());
    }

    private void PutNeedle(TypeToolEnum typeTool)
    {
        var needle = GetToolInfo(typeTool)?.ToolsConfig.NeedleTool;
        if (needle is null)
        {
            Log.Error($"The needle catalogue has no needle {typeTool}.");
            // Leaves the needle already in the holder where it is.
            return;
        }

        // The catalogue's needle is a template that SetNewTool instantiates, so it can be used
        // again; without an input controller nothing is placed.
        CookieGame.Instance.InputController?.SetNewTool(needle);
    }
}
