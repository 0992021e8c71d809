using System.Collections;
using Pitlane.Engine;

namespace Assets.Source.AI.StatesMachine;

/// <summary>Fires one frame after it was enabled.</summary>
public class EndingTransition : Transition
{
    private Routine? _wait;
    private Routine? _handle;
    private NextFrameBody? _body;

    // The handle and the body are kept: the transition starts its wait on every activation.
    protected override void OnEnabled() => _wait = StartCoroutine(NextFrame(), ref _handle);

    protected override void OnDisabled()
    {
        StopCoroutine(_wait);
        _wait = null;
    }

    private IEnumerator NextFrame() => (_body ??= new NextFrameBody(this)).Begin();

    /// <summary>Waits a frame, then transits. Started afresh by <see cref="Begin"/>; a run that was stopped never calls it again.</summary>
    private sealed class NextFrameBody(EndingTransition owner) : IEnumerator
    {
        private int _step;

        public object? Current => null;

        public NextFrameBody Begin()
        {
            _step = 0;
            return this;
        }

        public bool MoveNext()
        {
            if (_step == 0)
            {
                _step = 1;
                return true;
            }
            if (_step != 1) return false;
            // Everything of this run is settled before the transit: it may enable the transition again,
            // which begins the body afresh for the next run.
            _step = 2;
            owner._wait = null;
            owner.Transit();
            return false;
        }

        public void Reset() => _step = 0;
    }
}
