using Pitlane.Engine;

/// <summary>Checks a withdrawal's symbol and amount before anything is sent or opened.</summary>
public abstract class Validator : Behaviour
{
    public abstract bool Validate(string symbol, string amount);

    /// <summary>Whether an address may be opened or called at all.</summary>
    public abstract bool ValidateAddress(string address);
}
