namespace Platform.Tweening;

/// <summary>What a <see cref="TweenAnimation"/> tweens.</summary>
public enum TweenAnimationType
{
    /// <summary>The world position, to <see cref="TweenAnimation.endValueV3"/>.</summary>
    Move = 0,

    /// <summary>The local position, to <see cref="TweenAnimation.endValueV3"/>.</summary>
    LocalMove = 1,

    /// <summary>The world rotation, to the Euler angles <see cref="TweenAnimation.endValueV3"/>.</summary>
    Rotate = 2,

    /// <summary>The local rotation, to the Euler angles <see cref="TweenAnimation.endValueV3"/>.</summary>
    LocalRotate = 3,

    /// <summary>The local scale, to <see cref="TweenAnimation.endValueV3"/>.</summary>
    Scale = 4,

    /// <summary>The alpha of the object's graphic, canvas group or sprite renderer, to <see cref="TweenAnimation.endValueFloat"/>.</summary>
    Fade = 5,

    /// <summary>The colour of the object's graphic or sprite renderer, to <see cref="TweenAnimation.endValueColor"/>.</summary>
    Color = 6,
}
