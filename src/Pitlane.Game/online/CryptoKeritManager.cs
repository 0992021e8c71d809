using Pitlane.Engine;

/// <summary>
/// Keeps the wallet's validator and asks it before the withdrawal panel sends an amount or opens the
/// wallet app; what it refuses is never sent.
/// </summary>
public sealed class CryptoKeritManager : Behaviour
{
    internal Validator? validator;

    protected override void OnValidate() => Require(validator, "validator");

    public bool Allows(string symbol, string amount) => validator is not null && validator.Validate(symbol, amount);

    public bool AllowsAddress(string address) => validator is not null && validator.ValidateAddress(address);
}
