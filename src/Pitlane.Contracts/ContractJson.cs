using System.Text.Json.Serialization;

namespace Pitlane.Contracts;

/// <summary>
/// The source-generated JSON of the contract: camelCase keys, numbers as numbers only, keys matched
/// exactly, absent optional values left out. The game writes arguments and reads answers through it;
/// the server binds arguments through it.
/// </summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    NumberHandling = JsonNumberHandling.Strict,
    PropertyNameCaseInsensitive = false)]
[JsonSerializable(typeof(AmountArgs))]
[JsonSerializable(typeof(KeritCreditArgs))]
[JsonSerializable(typeof(WithdrawKeritArgs))]
[JsonSerializable(typeof(SymbolArgs))]
[JsonSerializable(typeof(UpdateBalanceArgs))]
[JsonSerializable(typeof(TournamentFeeArgs))]
[JsonSerializable(typeof(TournamentArgs))]
[JsonSerializable(typeof(UserWithdrawArgs))]
[JsonSerializable(typeof(SpinArgs))]
[JsonSerializable(typeof(ClaimSpinArgs))]
[JsonSerializable(typeof(ReferralCodeArgs))]
[JsonSerializable(typeof(ResponseData))]
[JsonSerializable(typeof(ResponseGetKerit))]
[JsonSerializable(typeof(ResponseDataWithdraw))]
[JsonSerializable(typeof(ResponseSpin))]
[JsonSerializable(typeof(ResponseWheel))]
[JsonSerializable(typeof(ResponseClaimSpin))]
public sealed partial class ContractJson : JsonSerializerContext;
