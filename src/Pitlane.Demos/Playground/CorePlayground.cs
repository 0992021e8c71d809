/*
 * Hands the live objects of one built playground from CorePlaygroundScene.BuildScene to whoever
 * called it, and holds no logic of its own. The properties are required and init-only, so an
 * initializer that leaves one out doesn't compile and a reference can't be swapped later, though
 * the objects behind them stay mutable. A new property here therefore also needs a value in
 * BuildScene.
 */
using Pitlane.Engine;
using Tarvo.IdleGame;
using Tarvo.IdleGame.Examples;

namespace Pitlane.Game.Scenes;

/// <summary>The pieces of a built core playground, for the tools and tests that drive it.</summary>
public sealed class CorePlayground
{
    public required Runtime Runtime { get; init; }
    public required GameObject Player { get; init; }
    public required PlayerStackPresenter PlayerStack { get; init; }
    public required NavMeshAgent PlayerAgent { get; init; }
    public required Inputer Inputer { get; init; }
    public required CameraFollower CameraFollower { get; init; }
    public required ObjectProducerZone Producer { get; init; }
    public required ObjectConsumerZone ProcessorInput { get; init; }
    public required ObjectProcessor Processor { get; init; }
    public required ObjectTransferZone ProcessorOutput { get; init; }
    public required ObjectConsumerZone Consumer { get; init; }
    public required TrashZone Trash { get; init; }
    public required SoftCurrencyHolder Cash { get; init; }
    public required CounterSale Sale { get; init; }
    public required Door Door { get; init; }
    public required NormalBuyZonePresenter CabinetZone { get; init; }
    public required RoomBuyZone RoomZone { get; init; }
    public required FreeBuyZonePresenter FreeZone { get; init; }
    public required FadingButton UnlockButton { get; init; }
}
