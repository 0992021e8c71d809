/*
 * Gives UI tests a runtime with a canvas, helpers that build elements at plain coordinates, and a
 * scripted pointer. Press, MoveTo and Release set the pointer state and then step one frame, so
 * the UI has had a frame to react by the time they return.
 */
using System.Numerics;
using Pitlane.Engine.UI;

namespace Pitlane.Engine.Tests.UI;

/// <summary>A runtime with a 1080×1920 screen and one overlay canvas (one canvas unit = one pixel).</summary>
internal sealed class UIScene
{
    public UIScene(float screenWidth = 1080f, float screenHeight = 1920f)
    {
        // The runtime has to exist before NewCanvas runs, because the GameObject made there is not
        // handed one.
        Runtime = new Runtime { ScreenSize = new Vector2(screenWidth, screenHeight) };
        Canvas = NewCanvas("Canvas", 0);
    }

    public Runtime Runtime { get; }
    public Canvas Canvas { get; }
    public UISystem UI => Runtime.GetSystem<UISystem>();

    public Canvas NewCanvas(string name, int sortingOrder)
    {
        var canvas = new GameObject(name).AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>A fixed-size element anchored at its parent's lower-left corner: rect (x, y, w, h) in parent units.</summary>
    public RectTransform Element(string name, Transform parent, float x, float y, float w, float h)
    {
        var rt = UIElements.CreateElement(name, parent);
        // With both anchors on one point the parent's size adds nothing, so SizeDelta is the size
        // itself.
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(w, h);
        return rt;
    }

    public Image Panel(string name, Transform parent, float x, float y, float w, float h) =>
        Element(name, parent, x, y, w, h).GameObject.AddComponent<Image>();

    public Button Button(string name, Transform parent, float x, float y, float w, float h, Action? onClick = null)
    {
        var go = Element(name, parent, x, y, w, h).GameObject;
        go.AddComponent<Image>();
        var button = go.AddComponent<Button>();
        if (onClick is not null) button.Clicked += onClick;
        return button;
    }

    public void Step() => Runtime.Step(1f / 60f);

    public void Press(float x, float y)
    {
        Runtime.Input.SetPointer(true, new Vector2(x, y));
        Step();
    }

    public void MoveTo(float x, float y)
    {
        Runtime.Input.SetPointerPosition(new Vector2(x, y));
        Step();
    }

    public void Release()
    {
        // Only the button changes, so the release happens where the last Press or MoveTo left the
        // pointer.
        Runtime.Input.SetPointerButton(0, false);
        Step();
    }

    public void Click(float x, float y)
    {
        // Press and release fall in separate frames, so a click takes two steps.
        Press(x, y);
        Release();
    }
}
