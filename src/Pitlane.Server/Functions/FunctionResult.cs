namespace Pitlane.Server.Functions;

/// <summary>
/// The body of <c>POST /v1/functions/{name}</c>: the function's answer record of the contract
/// (<c>ResponseData</c>, <c>ResponseGetKerit</c>, <c>ResponseDataWithdraw</c>, <c>ResponseSpin</c>, <c>ResponseWheel</c>).
/// </summary>
public sealed record FunctionAnswer(object Result);
