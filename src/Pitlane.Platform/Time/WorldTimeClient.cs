using Pitlane.Engine;
using Pitlane.Platform.Backend;

namespace Pitlane.Platform.Time;

/// <summary>The world-time service: a plain GET whose JSON body carries <c>datetime</c>; the game reads the body.</summary>
public sealed class WorldTimeClient(WebRequests web, string address)
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    public string Address { get; } = string.IsNullOrWhiteSpace(address) ? throw new ArgumentException("address is empty", nameof(address)) : address;

    /// <summary>The answer's body, or the error (no connection, HTTP status).</summary>
    public async Task<BackendResult<string>> FetchAsync()
    {
        var answer = await web.GetAsync(Address, timeout: Timeout);
        return answer.Succeeded
            ? BackendResult<string>.Ok(answer.Text)
            : BackendResult<string>.Fail(new BackendError(answer.StatusCode, "world_time", answer.Error ?? "no answer"));
    }
}
