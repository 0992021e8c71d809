using Pitlane.Engine;
using Pitlane.Platform.Backend;

namespace Pitlane.Platform.Time;

/// <summary>
/// The world-time service: a plain GET whose JSON body carries <c>datetime</c>; the game reads the body.
/// Its address may come late (the backend's, while the game's own server starts): a fetch waits for it.
/// </summary>
public sealed class WorldTimeClient
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    private readonly WebRequests _web;
    private readonly Task<string?> _address;

    public WorldTimeClient(WebRequests web, string address)
        : this(web, Task.FromResult<string?>(string.IsNullOrWhiteSpace(address) ? throw new ArgumentException("address is empty", nameof(address)) : address))
    {
    }

    /// <summary>A client whose address is known once <paramref name="address"/> completes (null: never).</summary>
    public WorldTimeClient(WebRequests web, Task<string?> address)
    {
        _web = web ?? throw new ArgumentNullException(nameof(web));
        _address = address ?? throw new ArgumentNullException(nameof(address));
    }

    /// <summary>The service's address; null while it is not known yet, or when it never came.</summary>
    public string? Address => _address.IsCompletedSuccessfully ? _address.Result : null;

    /// <summary>The answer's body, or the error (no connection, HTTP status).</summary>
    public async Task<BackendResult<string>> FetchAsync()
    {
        if (await LateAddress.WhenKnownAsync(_address) is not { } address) return BackendResult<string>.Fail(BackendClient.NoServer);
        var answer = await _web.GetAsync(address, timeout: Timeout);
        return answer.Succeeded
            ? BackendResult<string>.Ok(answer.Text)
            : BackendResult<string>.Fail(new BackendError(answer.StatusCode, "world_time", answer.Error ?? "no answer"));
    }
}
