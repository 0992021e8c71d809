/*
 * Turns activation and explicit calls into events for subscribers. Enabling the component and
 * calling InvokeStart each start a delayed InvokeFunc, while disabling raises InvokeDisFunc at
 * once. RigidBodyOn waits half a second, then hands the body to physics and enables the animator,
 * skipping whichever is absent.
 */
using System.Collections;
using Pitlane.Engine;

/// <summary>Raises scene events when a board panel opens (after a delay) or closes.</summary>
public sealed class LeaderboardPanelEvents : Behaviour
{
    public float DelayTime;

    public event Action? InvokeFunc;
    public event Action? InvokeDisFunc;
    public event Action? OnAnimCompleteEvent;

    protected override void OnEnable() => StartCoroutine(RaiseLater());

    protected override void OnDisable() => InvokeDisFunc?.Invoke();

    private IEnumerator RaiseLater()
    {
        yield return new WaitForSeconds(DelayTime);
        InvokeFunc?.Invoke();
    }

    public void InvokeStart() => StartCoroutine(RaiseLater());

    public void OnCompleteScene() => OnAnimCompleteEvent?.Invoke();

    public void RigidBodyOn() => StartCoroutine(BodyOn());

    private IEnumerator BodyOn()
    {
        yield return new WaitForSeconds(0.5f);
        if (GetComponent<Rigidbody>() is { } body) body.IsKinematic = false;
        if (GetComponent<Animator>() is { } animator) animator.Enabled = true;
    }

    /// <summary>
    /// Only disables this component; the object itself stays.
    /// </summary>
    public void DestroyObject() => Enabled = false;
}
