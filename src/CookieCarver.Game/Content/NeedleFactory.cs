/*
 * Turns the catalogue of needle looks into tool templates and the config that lists them.
 * BuildCatalogue walks Catalogue in order, has Build make a template from each look, and pairs it
 * with its name keys and chance. A needle's place in Catalogue is its identity: BuildCatalogue
 * casts the index to TypeToolEnum and LookOf casts back, so reordering the array gives the enum
 * values other needles.
 */
using System.Numerics;
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.Physics;
using CookieCarver.Engine.Rendering;
using CookieCarver.Game.Gameplay;

namespace CookieCarver.Game.Content;

/// <summary>The look of one needle of the catalogue.</summary>
public sealed record NeedleLook(string Name, float Length, float Thickness, float TipRadius, Color Metal, Color Head, float Chance);

/// <summary>Builds needle templates: a polished shaft with a round head, the tip at the holder's point.</summary>
public static class NeedleFactory
{
    public static NeedleTool Build(NeedleLook look)
    {
        var root = GameObject.CreateTemplate("Needle_" + look.Name);
        root.Layer = Layers.Needle;
        root.Transform.LocalPosition = new Vector3(0, NeedleTool.RaisedHeight, 0);
        var needle = root.AddComponent<NeedleTool>();

        // The trigger takes its radius from TipRadius, while the mesh below uses Thickness and
        // Length. Its height and centre are fixed, so a longer shaft does not enlarge the part
        // that touches.
        var collider = root.AddComponent<CapsuleCollider>();
        collider.IsTrigger = true;
        collider.Radius = look.TipRadius;
        collider.Height = 0.5f;
        collider.Center = new Vector3(0, 0.2f, 0);
        collider.Direction = 1;

        var builder = new MeshBuilder();
        // The parts stack upwards from the point: the cone takes the first 0.35, the shaft starts
        // there, and the head sits at 0.35 plus Length. For Tool1 that is 2.55, with a head of
        // 0.045 * 2.4 = 0.108.
        builder.AddCone(look.Thickness, 0.35f, 16, look.Metal.Shade(0.85f));
        builder.AddCylinder(look.Thickness, look.Length, 16, look.Metal, 0.35f);
        builder.AddCylinder(look.Thickness * 2.4f, 0.12f, 20, look.Head, 0.35f + look.Length);
        var renderer = root.AddComponent<MeshRenderer>();
        renderer.Mesh = builder.Build("Needle");
        renderer.Gloss = 0.9f;
        return needle;
    }

    /// <summary>The nine needles of the shop, plainest first.</summary>
    public static readonly NeedleLook[] Catalogue =
    {
        new("Tool1", 2.2f, 0.045f, 0.10f, Color.FromHex("#c9ced6"), Color.FromHex("#d8463a"), 1f),
        new("Tool2", 2.4f, 0.05f, 0.11f, Color.FromHex("#d4af37"), Color.FromHex("#2f6fd6"), 1f),
        new("Tool3", 2.0f, 0.04f, 0.10f, Color.FromHex("#b87333"), Color.FromHex("#43a047"), 1f),
        new("Tool4", 2.6f, 0.055f, 0.12f, Color.FromHex("#e8e8f0"), Color.FromHex("#8e44ad"), 0.8f),
        new("Tool5", 2.3f, 0.05f, 0.11f, Color.FromHex("#9aa5b1"), Color.FromHex("#ff9800"), 0.8f),
        new("Tool6", 2.5f, 0.06f, 0.13f, Color.FromHex("#f3c4cf"), Color.FromHex("#e91e63"), 0.6f),
        new("Tool7", 2.1f, 0.045f, 0.10f, Color.FromHex("#7fd3e6"), Color.FromHex("#006064"), 0.6f),
        new("Tool8", 2.8f, 0.065f, 0.14f, Color.FromHex("#3b3b44"), Color.FromHex("#ffd54f"), 0.4f),
        new("Tool9", 2.4f, 0.07f, 0.15f, Color.FromHex("#ffe082"), Color.FromHex("#ff5252"), 0.25f),
    };

    /// <summary>The look of a needle of the catalogue; none for a needle the catalogue lacks.</summary>
    public static NeedleLook? LookOf(TypeToolEnum typeTool)
    {
        // An enum variable can hold a number with no entry, so both ends are checked: with nine
        // looks, -1 and 9 give null.
        var index = (int)typeTool;
        return index >= 0 && index < Catalogue.Length ? Catalogue[index] : null;
    }

    public static ToolInformationConfig BuildCatalogue(int costUnlock = 500)
    {
        var infos = new ToolInfo[Catalogue.Length];
        for (var i = 0; i < Catalogue.Length; i++)
        {
            var look = Catalogue[i];
            var config = new ToolsConfig((TypeToolEnum)i, Build(look));
            // The keys count from 1 while the index counts from 0, so the first needle is
            // "needle_1".
            infos[i] = new ToolInfo(config, "needle_" + (i + 1), "needle_locked", look.Chance);
        }

        return new ToolInformationConfig(infos, costUnlock);
    }
}
