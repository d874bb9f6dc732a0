/*
 * Fades the interface blur in and out. The ChangeTo methods go through BlurTo, which sets
 * blurValue at once or tweens it, and the setter switches cameras and updates the material.
 * InitRTs must run first: it makes the texture used here and brings the value to 0, from which the
 * switch-on starts.
 */
using Platform;
using Platform.Tweening;

namespace VantorLib;

public partial class CameraManager
{
    private const float DefaultBlurSeconds = 0.2f;

    /// <summary>
    /// 0 to 1. The cameras switch only when the value crosses 0; values between change the blur material's
    /// "_BlurX" and "_BlurY" and the blur image's colour.
    /// </summary>
    public float blurValue
    {
        get => _blurValue;
        set
        {
            var v = Math.Clamp(value, 0f, 1f);
            // Math.Clamp lets NaN through, so it is dropped here before it can be stored.
            if (float.IsNaN(v) || v == _blurValue)
                return;
            if (v == 0f)
            {
                if (_blurValue > 0f)
                {
                    if (uiCamera is not null)
                        uiCamera.targetTexture = null;
                    unBlurCamera?.gameObject.SetActive(false);
                    if (uiCanvas is not null)
                        uiCanvas.renderMode = RenderMode.ScreenSpaceCamera;
                }
            }
            else
            {
                if (_blurValue == 0f)
                {
                    if (uiCamera is not null)
                        uiCamera.targetTexture = rt_to_blur;
                    unBlurCamera?.gameObject.SetActive(true);
                }
                blurMat?.SetFloat("_BlurX", v);
                blurMat?.SetFloat("_BlurY", v);
                if (blurImage is not null)
                    blurImage.color = new Color(v, v, v, v);
            }
            _blurValue = v;
        }
    }

    public void ChangeToBlur() => ChangeToBlur(DefaultBlurSeconds);

    public void ChangeToBlur(float seconds)
    {
        // For any divisor but 1 the canvas enters world space before the camera's target changes;
        // the setter restores the mode on reaching 0.
        if (blurDownSample != 1 && uiCanvas is not null)
            uiCanvas.renderMode = RenderMode.WorldSpace;
        BlurTo(1f, seconds);
    }

    public void ChangeToUnBlur() => ChangeToUnBlur(DefaultBlurSeconds);

    public void ChangeToUnBlur(float seconds) => BlurTo(0f, seconds);

    private void BlurTo(float target, float seconds)
    {
        // Two live tweens would both write blurValue. The new one starts from the current value,
        // so a reversal at 0.6 fades from 0.6.
        blurTween?.Kill(false);
        blurTween = null;
        if (seconds == 0f)
            blurValue = target;
        else
            blurTween = Tweens.To(() => blurValue, v => blurValue = v, target, seconds);
    }
}
