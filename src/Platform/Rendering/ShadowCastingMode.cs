namespace Platform;

/// <summary>Whether a renderer casts shadows. Nothing on the desktop is lit, so it is kept for the scripts and changes no picture.</summary>
public enum ShadowCastingMode
{
    Off = 0,
    On = 1,
    TwoSided = 2,
    ShadowsOnly = 3,
}
