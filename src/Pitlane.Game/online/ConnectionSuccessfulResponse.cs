/// <summary>The data of a successful wallet connection: the account's e-mail and its access token.</summary>
public sealed class ConnectionSuccessfulResponse
{
    public string email = null!;
    public string token = null!;
}
