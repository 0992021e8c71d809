/*
 * Moves a slider by elapsed game time, one run per activation. OnEnable restarts the run, Update
 * sets the slider to the elapsed share, and the frame that reaches fillingTime ends the run, asks
 * for an ad and then raises the event. ShowBanner requests the banner and deactivates the object.
 */
using Pitlane.Engine;
using Pitlane.Engine.UI;

/// <summary>The loading bar: fills over <see cref="fillingTime"/> seconds of game time, then raises <see cref="AfterLoading"/>.</summary>
public sealed class ImageFillController : Behaviour
{
    public Slider? fillSlider;
    public float targetFillValue = 1f;
    public float fillingTime = 2f;
    public float initialFillValue;
    public float fillStartTime;
    public bool isFilling;

    public event Action? AfterLoading;

    protected override void OnEnable()
    {
        initialFillValue = 0f;
        if (fillSlider is not null) fillSlider.Value = 0f;
        isFilling = true;
        fillStartTime = Pitlane.Engine.Time.Now;
    }

    protected override void Update()
    {
        if (!isFilling || fillSlider is null) return;
        var elapsed = Pitlane.Engine.Time.Now - fillStartTime;
        if (fillSlider.Value != targetFillValue)
        {
            // A duration of zero or less counts as finished, which also avoids dividing by zero.
            // With 2 seconds and a target of 1, 0.5 seconds gives 0.25.
            var p = fillingTime <= 0f ? 1f : Math.Clamp(elapsed / fillingTime, 0f, 1f);
            fillSlider.Value = initialFillValue + p * (targetFillValue - initialFillValue);
        }
        if (elapsed >= fillingTime)
        {
            fillSlider.Value = targetFillValue;
            // Cleared before the event is raised, so a handler that reactivates the object keeps
            // its new run.
            isFilling = false;
            AdManager.Of(GameObject.Runtime)?.ShowAdIfReady();
            AfterLoading?.Invoke();
        }
    }

    public void ShowBanner()
    {
        AdManager.Of(GameObject.Runtime)?.showBannerAd();
        GameObject.SetActive(false);
    }
}
