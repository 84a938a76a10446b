using Engine.Core;

namespace Engine.UI;

/// <summary>Fades, locks and lets touches through a whole branch of the interface.</summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;

    /// <summary>Multiplies the opacity of every graphic below (with the groups above).</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = MathUtil.Clamp01(value);
    }

    /// <summary>When false, the buttons and fields below do not react.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>When false, touches pass through the graphics below.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>When set, the groups above this one do not apply below it.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>Whether every enabled group from <paramref name="o"/> upward allows interaction.</summary>
    public static bool AllowsInteraction(SceneObject o)
    {
        for (SceneObject? p = o; p != null; p = p.Parent)
        {
            var comps = p.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup { IsActiveAndEnabled: true } g) continue;
                if (!g.Interactable) return false;
                if (g.IgnoreParentGroups) return true;
            }
        }
        return true;
    }

    /// <summary>The opacity the groups from <paramref name="o"/> upward give.</summary>
    public static float AlphaOf(SceneObject o)
    {
        float a = 1f;
        for (SceneObject? p = o; p != null; p = p.Parent)
        {
            var comps = p.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup { IsActiveAndEnabled: true } g) continue;
                a *= g.Alpha;
                if (g.IgnoreParentGroups) return a;
            }
        }
        return a;
    }
}
