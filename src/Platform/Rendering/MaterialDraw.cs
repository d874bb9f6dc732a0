namespace Platform;

/// <summary>What the headless backend records of one draw with a material: its shader and the properties the built-in shaders read.</summary>
public readonly record struct MaterialDraw(string Shader, Color TintColor, float ClickPower, float SpeedMultiplier);
