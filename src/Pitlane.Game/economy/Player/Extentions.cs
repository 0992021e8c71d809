using Pitlane.Engine;
using Pitlane.Engine.UI;

/// <summary>Fades of a UI group that buy zones and fading buttons share.</summary>
public static class Extentions
{
    /// <summary>Makes the group interactive, finishes its running fades (callbacks run) and fades it in.</summary>
    public static void EnableFade(this CanvasGroup canvasGroup, float duration)
    {
        canvasGroup.Interactable = true;
        Tweens.Complete(canvasGroup);
        canvasGroup.TweenFade(1f, duration);
    }

    /// <summary>Makes the group non-interactive, finishes its running fades (callbacks run) and fades it out.</summary>
    public static void DisableFade(this CanvasGroup canvasGroup, float duration)
    {
        canvasGroup.Interactable = false;
        Tweens.Complete(canvasGroup);
        canvasGroup.TweenFade(0f, duration);
    }
}
