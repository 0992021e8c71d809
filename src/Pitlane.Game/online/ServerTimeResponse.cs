/// <summary>The world-time service's answer; only <see cref="datetime"/> is read.</summary>
public sealed class ServerTimeResponse
{
    public string datetime = null!;
}
