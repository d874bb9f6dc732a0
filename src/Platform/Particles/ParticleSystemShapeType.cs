namespace Platform;

/// <summary>Where new particles start and which way they fly.</summary>
public enum ParticleSystemShapeType
{
    /// <summary>From the object's position, along its forward axis.</summary>
    Point = 0,

    /// <summary>Anywhere in a ball of the shape's radius, outwards from its centre.</summary>
    Sphere = 1,

    /// <summary>From a disc of the shape's radius, spread from the forward axis by up to the shape's angle.</summary>
    Cone = 2,
}
