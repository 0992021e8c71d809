using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Pitlane.Contracts;

namespace Pitlane.Platform.Backend;

/// <summary>
/// The server functions as typed calls: each writes its argument record of the contract and reads its
/// answer record. A call that succeeded with no readable result has a null value (logged); a failed call
/// has its error, as every backend call.
/// </summary>
public static class GameFunctions
{
    private static readonly ContractJson Json = ContractJson.Default;

    public static Task<BackendResult<ResponseData>> CreateUserAsync(this IGameBackend backend, bool generateEvent) =>
        CallAsync(backend, FunctionNames.CreateUser, null, Json.ResponseData, generateEvent);

    public static Task<BackendResult<ResponseData>> HasDayPassedAsync(this IGameBackend backend) =>
        CallAsync(backend, FunctionNames.HasDayPassed, null, Json.ResponseData);

    public static Task<BackendResult<ResponseData>> UpdateHighScoreAsync(this IGameBackend backend, int score) =>
        CallAsync(backend, FunctionNames.UpdateHighScore, Write(new AmountArgs(score), Json.AmountArgs), Json.ResponseData);

    public static Task<BackendResult<ResponseData>> SubtractPointAsync(this IGameBackend backend, int amount) =>
        CallAsync(backend, FunctionNames.SubtractPoint, Write(new AmountArgs(amount), Json.AmountArgs), Json.ResponseData);

    public static Task<BackendResult<ResponseData>> GetPointsAsync(this IGameBackend backend) =>
        CallAsync(backend, FunctionNames.GetPoints, null, Json.ResponseData, generateEvent: true);

    public static Task<BackendResult<ResponseData>> GetSatRedeemedAsync(this IGameBackend backend) =>
        CallAsync(backend, FunctionNames.GetSatRedeemed, null, Json.ResponseData, generateEvent: true);

    public static Task<BackendResult<ResponseData>> WithdrawAsync(this IGameBackend backend, int amount) =>
        CallAsync(backend, FunctionNames.Withdraw, Write(new AmountArgs(amount), Json.AmountArgs), Json.ResponseData);

    public static Task<BackendResult<ResponseData>> SetSatRedeemedAsync(this IGameBackend backend) =>
        CallAsync(backend, FunctionNames.SetSatRedeemed, null, Json.ResponseData);

    public static Task<BackendResult<ResponseGetKerit>> GetKeritAsync(this IGameBackend backend) =>
        CallAsync(backend, FunctionNames.GetKerit, null, Json.ResponseGetKerit);

    public static Task<BackendResult<ResponseDataWithdraw>> WithdrawKeritAsync(this IGameBackend backend, WithdrawKeritArgs args) =>
        CallAsync(backend, FunctionNames.WithdrawKerit, Write(args, Json.WithdrawKeritArgs), Json.ResponseDataWithdraw);

    public static Task<BackendResult<ResponseGetKerit>> GetBalanceAsync(this IGameBackend backend, string symbol) =>
        CallAsync(backend, FunctionNames.GetBalance, Write(new SymbolArgs(symbol), Json.SymbolArgs), Json.ResponseGetKerit);

    public static Task<BackendResult<ResponseData>> SubtractKeritForTournamentAsync(this IGameBackend backend, TournamentFeeArgs args) =>
        CallAsync(backend, FunctionNames.SubtractKeritForTournament, Write(args, Json.TournamentFeeArgs), Json.ResponseData);

    public static Task<BackendResult<ResponseData>> IsEnrolledInTournamentAsync(this IGameBackend backend, string leaderBoard) =>
        CallAsync(backend, FunctionNames.IsEnrolledInTournament, Write(new TournamentArgs(leaderBoard), Json.TournamentArgs), Json.ResponseData, generateEvent: true);

    public static Task<BackendResult<ResponseData>> UserWithdrawAsync(this IGameBackend backend, UserWithdrawArgs args) =>
        CallAsync(backend, FunctionNames.UserWithdraw, Write(args, Json.UserWithdrawArgs), Json.ResponseData);

    /// <summary>One draw of the wheel; the key makes a resent request get the same draw.</summary>
    public static Task<BackendResult<ResponseSpin>> SpinWheelAsync(this IGameBackend backend, string idempotencyKey) =>
        CallAsync(backend, FunctionNames.SpinWheel, Write(new SpinArgs(idempotencyKey), Json.SpinArgs), Json.ResponseSpin);

    /// <summary>The pieces the server draws from, in wheel order.</summary>
    /// <summary>Takes one drawn spin's prize (doubled with a watched rewarded video's token); the key makes a resent claim get the same answer.</summary>
    public static Task<BackendResult<ResponseClaimSpin>> ClaimSpinAsync(this IGameBackend backend, ClaimSpinArgs args) =>
        CallAsync(backend, FunctionNames.ClaimSpin, Write(args, Json.ClaimSpinArgs), Json.ResponseClaimSpin);

    public static Task<BackendResult<ResponseWheel>> GetWheelAsync(this IGameBackend backend) =>
        CallAsync(backend, FunctionNames.GetWheel, null, Json.ResponseWheel);

    /// <summary>The player's own referral code, made by the server on first ask.</summary>
    public static Task<BackendResult<ResponseData>> GetReferralCodeAsync(this IGameBackend backend) =>
        CallAsync(backend, FunctionNames.GetReferralCode, null, Json.ResponseData);

    /// <summary>A friend's referral code, entered once per account.</summary>
    public static Task<BackendResult<ResponseData>> EnterReferralCodeAsync(this IGameBackend backend, string code) =>
        CallAsync(backend, FunctionNames.EnterReferralCode, Write(new ReferralCodeArgs(code), Json.ReferralCodeArgs), Json.ResponseData);

    /// <summary>Pays the player for the referrals that qualify now, as far as the server's limits allow.</summary>
    public static Task<BackendResult<ResponseData>> ClaimReferralsAsync(this IGameBackend backend) =>
        CallAsync(backend, FunctionNames.ClaimReferrals, null, Json.ResponseData);

    /// <summary>
    /// Credits a balance for a reason ("UpdateBalance") through the outbox, which keeps the call until the
    /// server has answered it; the task completes with that answer.
    /// </summary>
    public static Task<BackendResult<ResponseData>> CreditAsync(this CreditOutbox outbox, UpdateBalanceArgs args) =>
        SendAsync(outbox, FunctionNames.UpdateBalance, Write(args, Json.UpdateBalanceArgs));

    /// <summary>"addPoint" through the outbox.</summary>
    public static Task<BackendResult<ResponseData>> AddPointAsync(this CreditOutbox outbox, int amount) =>
        SendAsync(outbox, FunctionNames.AddPoint, Write(new AmountArgs(amount), Json.AmountArgs));

    /// <summary>"addKerit" through the outbox.</summary>
    public static Task<BackendResult<ResponseData>> AddKeritAsync(this CreditOutbox outbox, KeritCreditArgs args) =>
        SendAsync(outbox, FunctionNames.AddKerit, Write(args, Json.KeritCreditArgs));

    private static string Write<T>(T args, JsonTypeInfo<T> info) => JsonSerializer.Serialize(args, info);

    private static async Task<BackendResult<T>> CallAsync<T>(IGameBackend backend, string function, string? argumentsJson, JsonTypeInfo<T> answer, bool generateEvent = false)
        where T : class
    {
        var result = await backend.ExecuteFunctionAsync(function, argumentsJson ?? "{}", generateEvent);
        return Typed(result, answer, function);
    }

    private static Task<BackendResult<ResponseData>> SendAsync(CreditOutbox outbox, string function, string argumentsJson)
    {
        var answered = new TaskCompletionSource<BackendResult<ResponseData>>();
        var arguments = System.Text.Json.Nodes.JsonNode.Parse(argumentsJson)!.AsObject();
        outbox.Send(function, arguments, onAnswer: result => answered.TrySetResult(Typed(result, Json.ResponseData, function)));
        return answered.Task;
    }

    private static BackendResult<T> Typed<T>(BackendResult<string> result, JsonTypeInfo<T> answer, string function) where T : class =>
        result.Error is { } error
            ? BackendResult<T>.Fail(error)
            : new BackendResult<T>(FunctionAnswers.Read(result.Value, answer, function), null);
}
