/*
 * Answers ad requests from a table the test fills in, so loading needs no server and the outcome
 * is known beforehand. Set picks the mode for a format, RequestAsync records the request and
 * returns a completed task, and RequestsFor lets a test count loads and reloads.
 */
using Pitlane.Platform.Ads;

namespace Pitlane.Game.Tests.Ads;

/// <summary>An ad network that decides as the test says, per format, and answers at once; it numbers its tokens.</summary>
public sealed class ScriptedAdDecisions : IAdDecisionSource
{
    public enum Mode { Fill, NoFill, LoadFail, Stall, Throw }

    /// <summary>
    /// A format missing here is filled, so tests script only the exceptions.
    /// </summary>
    private readonly Dictionary<AdFormat, Mode> _modes = new();
    private int _tokens;

    public List<(AdFormat Format, string Placement)> Requests { get; } = [];

    public double Seconds { get; set; } = 6;
    public double CloseAfter { get; set; } = 3;

    public void Set(AdFormat format, Mode mode) => _modes[format] = mode;

    public int RequestsFor(AdFormat format) => Requests.Count(r => r.Format == format);

    public Task<(AdDecision? Decision, AdError? Error)> RequestAsync(AdFormat format, string placementId)
    {
        // Recorded before the mode is looked at, so failed and throwing requests count too.
        Requests.Add((format, placementId));
        var mode = _modes.GetValueOrDefault(format, Mode.Fill);
        (AdDecision?, AdError?) answer = mode switch
        {
            Mode.NoFill => (AdDecision.Unfilled(AdError.NoFill), null),
            Mode.LoadFail => (AdDecision.Unfilled(AdError.LoadFailed), null),
            Mode.Throw => throw new InvalidOperationException("the ad network crashed"),
            _ => (AdDecision.Filled(new AdCreative("cr-1", "Turbo Wash", "#1E88E5", Seconds, CloseAfter, mode == Mode.Stall),
                $"tok-{AdFormats.Name(format)}-{++_tokens}"), null),
        };
        return Task.FromResult(answer);
    }
}
