using Glossworks.Tools.KitchenSet;

namespace Glossworks.Tools.IngredientSet;

/// <summary>
/// What a melting ingredient adds: how far it sinks into the spoon as it melts (<c>meltCurve</c> over
/// <c>meltAmount</c>). The melting station dresses the piece in its own soft-wax material.
/// </summary>
public static class MeltingIngredients
{
    /// <summary>The curve is read at the spoon's level times this.</summary>
    public const float MeltAmount = 1f;

    /// <summary>The solid sinks 0.6 into the spoon, slowly at first, then as it gives way.</summary>
    private static readonly List<object> SinkCurve = new() { new List<float> { 0, 0 }, new List<float> { 0.5f, 0.18f }, new List<float> { 1, 0.6f } };

    public static void AddMeltFields(IngredientShelf.Entry e, Json.Obj ingredient)
    {
        if (e.BowlAction != "Melt") return;
        ingredient["meltAmount"] = MeltAmount;
        ingredient["meltCurve"] = SinkCurve;
    }

    public const string AnimationFolder = "Ingredients/Animations";

    /// <summary>An animator whose "MeltingPrep" settles the solid as it lands in the spoon; the station cross-fades to it.</summary>
    public static void AddAnimator(IngredientShelf.Entry e, Node root)
    {
        if (e.BowlAction != "Melt") return;
        root.With(new Json.Obj { { "type", "Animator" }, { "controller", $"{AnimationFolder}/{e.Name}" } });
    }

    /// <summary>Writes the controller and clips of every melting ingredient.</summary>
    public static void SaveAnimations(string contentRoot, IEnumerable<IngredientShelf.Entry> entries)
    {
        var dir = Path.Combine(contentRoot, AnimationFolder);
        Directory.CreateDirectory(dir);
        foreach (var e in entries.Where(e => e.BowlAction == "Melt"))
        {
            Json.Save(Path.Combine(dir, e.Name + "Idle.clip.json"), Clip(0.5f, true, (0f, 1f, 1f), (0.5f, 1f, 1f)));
            // A little squash as it lands, then still: the melt itself is the station's.
            Json.Save(Path.Combine(dir, e.Name + "MeltingPrep.clip.json"), Clip(0.4f, false, (0f, 1f, 1f), (0.15f, 1.06f, 0.9f), (0.4f, 1f, 1f)));
            Json.Save(Path.Combine(dir, e.Name + ".controller.json"), new Json.Obj
            {
                { "entry", "Idle" },
                { "states", new List<object>
                    {
                        new Json.Obj { { "name", "Idle" }, { "clip", $"{AnimationFolder}/{e.Name}Idle" } },
                        new Json.Obj { { "name", "MeltingPrep" }, { "clip", $"{AnimationFolder}/{e.Name}MeltingPrep" } },
                    } },
            });
        }
    }

    private static Json.Obj Clip(float length, bool loop, params (float t, float wide, float tall)[] keys) => new()
    {
        { "length", length },
        { "loop", loop },
        { "curves", new List<object>
            {
                Curve("scale.x", keys.Select(k => (k.t, k.wide))),
                Curve("scale.y", keys.Select(k => (k.t, k.tall))),
                Curve("scale.z", keys.Select(k => (k.t, k.wide))),
            } },
    };

    private static Json.Obj Curve(string property, IEnumerable<(float t, float v)> keys) => new()
    {
        { "path", "Content" }, { "property", property }, { "curve", keys.Select(k => (object)new List<float> { k.t, k.v }).ToList() },
    };
}
