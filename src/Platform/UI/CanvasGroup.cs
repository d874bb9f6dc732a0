/*
 * Holds fade and hit settings that CanvasPass reads while walking the hierarchy, skipping disabled
 * groups.
 */
namespace Platform;

/// <summary>Fades and blocks a whole interface subtree.</summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;

    public float alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    public bool interactable { get; set; } = true;

    public bool blocksRaycasts { get; set; } = true;

    /// <summary>
    /// When true, alpha 0.5 under a 0.5 parent group stays 0.5 instead of 0.25.
    /// </summary>
    public bool ignoreParentGroups { get; set; }
}
