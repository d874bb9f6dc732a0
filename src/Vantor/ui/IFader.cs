namespace VantorLib.UI;

/// <summary>The fade interface of faders and fade groups, as list views and the swipe-to-dismiss controller drive them.</summary>
public interface IFader
{
    void FadeIn();

    void FadeOut(bool suicide);

    /// <summary>Fades in from <paramref name="startTime"/> seconds into the fade, playing on or paused there.</summary>
    void FadeIn(float startTime, bool play);

    void FadeOut(bool suicide, float startTime, bool play);

    void PlayBackWards();

    /// <summary>Adds the delay of a list position to the fade-in's wait, replacing an earlier addition.</summary>
    void AddDelayAsCell(float delay);

    void SetAutoFadeIn(bool b);

    void ResetIn();

    void ResetOut();

    void ClearTweens();

    void Init(bool force);

    float GetFadeInTime();

    float GetFadeOutTime();
}
