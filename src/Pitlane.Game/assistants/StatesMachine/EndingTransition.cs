using System.Collections;
using Pitlane.Engine;

namespace Assets.Source.AI.StatesMachine;

/// <summary>Fires one frame after it was enabled.</summary>
public class EndingTransition : Transition
{
    private Routine? _wait;

    protected override void OnEnabled() => _wait = StartCoroutine(NextFrame());

    protected override void OnDisabled()
    {
        StopCoroutine(_wait);
        _wait = null;
    }

    private IEnumerator NextFrame()
    {
        yield return null;
        _wait = null;
        Transit();
    }
}
