namespace Pitlane.Engine.UI;

/// <summary>Tweens of UI elements.</summary>
public static class CanvasGroupTweens
{
    /// <summary>Fades the group's alpha; the tween's target is the group.</summary>
    public static AlphaTween TweenFade(this CanvasGroup group, float to, float duration) => AlphaTween.Create(group, to, duration);

    /// <summary>Moves the element's anchored position; the tween's target is the RectTransform.</summary>
    public static AnchorPositionTween TweenAnchorPosition(this RectTransform rect, System.Numerics.Vector2 to, float duration) =>
        AnchorPositionTween.Create(rect, to, duration);

    /// <summary>Fades a graphic's colour alpha; the tween's target is the graphic.</summary>
    public static GraphicFadeTween TweenFade(this Graphic graphic, float to, float duration) => GraphicFadeTween.Create(graphic, to, duration);

    /// <summary>Tweens an image's fill amount; the tween's target is the image.</summary>
    public static ValueTween<float> TweenFillAmount(this Image image, float to, float duration) =>
        Tweens.To(() => image.FillAmount, v => image.FillAmount = v, to, duration).SetTarget(image);
}
