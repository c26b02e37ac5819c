using Sipario.Engine.Scene;

namespace Sipario.Engine.UI;

/// <summary>
/// Settings for a whole subtree: its alpha multiplies down through nested groups, and switching
/// off <see cref="Interactable"/> or <see cref="BlocksRaycasts"/> acts on every control and graphic
/// below. A group with <see cref="IgnoreParentGroups"/> starts afresh.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float alpha = 1f;

    public float Alpha
    {
        get => alpha;
        set => alpha = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    public bool Interactable { get; set; } = true;

    /// <summary>Whether graphics below can be hit by the pointer.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    public bool IgnoreParentGroups { get; set; }

    /// <summary>False when a live group on the object or above it switches interaction off.</summary>
    public static bool AllowsInteraction(SceneObject obj) => Walk(obj, static g => g.Interactable);

    /// <summary>False when a live group on the object or above it lets rays through.</summary>
    public static bool AllowsHits(SceneObject obj) => Walk(obj, static g => g.BlocksRaycasts);

    /// <summary>The product of the group alphas on the object and above it.</summary>
    public static float AlphaOf(SceneObject obj)
    {
        var result = 1f;
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            var group = t.Owner.GetComponent<CanvasGroup>();
            if (group is { IsActiveAndEnabled: true })
            {
                result *= group.Alpha;
                if (group.IgnoreParentGroups)
                {
                    break;
                }
            }
        }

        return result;
    }

    private static bool Walk(SceneObject obj, Func<CanvasGroup, bool> allows)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            var group = t.Owner.GetComponent<CanvasGroup>();
            if (group is { IsActiveAndEnabled: true })
            {
                if (!allows(group))
                {
                    return false;
                }

                if (group.IgnoreParentGroups)
                {
                    break;
                }
            }
        }

        return true;
    }
}
