namespace Platform;

/// <summary>A component that can be enabled and disabled.</summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            if (!Destroyed)
                UpdateActivation();
        }
    }

    /// <summary>Enabled, and its object is active in the hierarchy.</summary>
    public bool isActiveAndEnabled => _enabled && !Destroyed && gameObject.activeInHierarchy;

    /// <summary>Set while the component is being destroyed, so it counts as inactive.</summary>
    internal bool Removing;

    /// <summary>Whether the component currently counts as enabled and active (its enable callback ran).</summary>
    internal bool IsRunning;

    internal bool ShouldRun => _enabled && !Destroyed && !Removing && gameObject.activeInHierarchy;

    internal override void UpdateActivation()
    {
        var run = ShouldRun;
        if (run == IsRunning)
            return;
        IsRunning = run;
        if (run)
            Activated();
        else
            Deactivated();
    }

    /// <summary>The component became enabled and active.</summary>
    internal virtual void Activated()
    {
    }

    /// <summary>The component stopped being enabled and active.</summary>
    internal virtual void Deactivated()
    {
    }
}
