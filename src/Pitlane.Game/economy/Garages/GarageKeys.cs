using Pitlane.Game.Content.Levels;
using Pitlane.Game.Feel;
using Tarvo.IdleGame.Model;

namespace Pitlane.Game.Garages;

/// <summary>
/// The keys one garage's own records live under: its cash, its starting heap and the money waiting
/// from the time away. The buy zones, hires and ladders are keyed by the GUIDs in the level file, so
/// these are the records every garage would otherwise share. The first garage (empty scope) keeps the
/// game's original keys, so a save of a one-garage build loads as the first garage unchanged; every
/// other garage prefixes them with its scope.
/// </summary>
public sealed record GarageKeys(string Scope)
{
    public static GarageKeys Of(LevelFile level) => new(level.SaveScope ?? "");

    public string Cash => Scoped(SoftCurrency.SaveKey);

    public string StartingCash => Scoped(StartMoney.StartDeactivatingMoneyKey);

    public string AwayPending => Scoped(AwayEarningsKeeper.PendingKey);

    private string Scoped(string key) => Scope.Length == 0 ? key : Scope + "." + key;
}
