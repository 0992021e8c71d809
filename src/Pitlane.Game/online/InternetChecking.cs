/*
 * Start launches one endless coroutine that waits, asks the platform's probe, polls for the answer
 * frame by frame, then stores the result and switches the panel to match.
 */
using System.Collections;
using Pitlane.Engine;
using Pitlane.Platform;

/// <summary>Probes the connection every few seconds and shows the no-internet panel while it is down.</summary>
public sealed class InternetChecking : Behaviour
{
    public GameObject? InternetConnectionPanel;
    public float checkInterval = 5f;

    public bool IsConnected { get; private set; }

    protected override void Start() => StartCoroutine(Probe());

    private IEnumerator Probe()
    {
        while (true)
        {
            // Real time keeps the checks going at a time scale of 0. The first result comes after
            // a full interval.
            yield return new WaitForSecondsRealtime(checkInterval);
            var probe = OnlinePlatform.Current?.Probe;
            // Without a platform or probe the state counts as disconnected.
            var connected = false;
            if (probe is not null)
            {
                var answer = probe.ProbeAsync();
                while (!answer.IsCompleted) yield return null;
                connected = answer.Result;
            }
            IsConnected = connected;
            InternetConnectionPanel?.SetActive(!connected);
        }
    }
}
