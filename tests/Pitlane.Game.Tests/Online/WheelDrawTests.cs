using Pitlane.Online.Testing;

namespace Pitlane.Game.Tests.Online;

/// <summary>
/// The menu's wheel when the server's wheel and the authored one disagree: the server's draw holds,
/// and a draw the menu cannot show is refused without locking the SPIN button.
/// </summary>
[Collection(OnlineCollection.Name)]
public sealed class WheelDrawTests : IDisposable
{
    private readonly List<IDisposable> _owned = [];

    public void Dispose()
    {
        for (var i = _owned.Count - 1; i >= 0; i--) _owned[i].Dispose();
    }

    /// <summary>A server whose wheel is the menu's pieces plus <paramref name="extra"/>, drawing only piece <paramref name="winner"/>.</summary>
    private MenuRig Rig(int winner, int? moneyAmountOfWinner = null, bool extra = false)
    {
        var pieces = Pitlane.Contracts.WheelTable.Default
            .Select(p => (Category: p.Category, p.Amount)).ToList();
        if (extra) pieces.Add(("Money", 5));
        var args = new List<string> { "--EarnPolicy:SpinIntervalSeconds=0" };
        for (var i = 0; i < pieces.Count; i++)
        {
            var amount = i == winner && moneyAmountOfWinner is { } a ? a : pieces[i].Item2;
            args.Add($"--Wheel:Pieces:{i}:Category={pieces[i].Category}");
            args.Add($"--Wheel:Pieces:{i}:Amount={amount}");
            args.Add($"--Wheel:Pieces:{i}:Weight={(i == winner ? 1 : 0)}");
        }
        var server = new LiveServer(args.ToArray());
        _owned.Add(server);
        var rig = new MenuRig(server, server.NewDataDirectory());
        _owned.Add(rig);
        rig.LoggedIn();
        rig.Menu.WheelButton.Press();
        return rig;
    }

    [Fact]
    public void A_drawn_piece_outside_the_menus_wheel_is_refused_and_SPIN_can_be_pressed_again()
    {
        var rig = Rig(winner: 8, extra: true);
        var wheel = rig.Menu.Wheel;

        for (var attempt = 0; attempt < 2; attempt++)
        {
            rig.Menu.Spin.Press();
            Assert.False(rig.Menu.Spin.Interactable);
            rig.Until(() => rig.Menu.Spin.Interactable, "the refused spin");
            rig.Frames(30);
            Assert.False(wheel.isStarted);
            Assert.False(wheel.popupPanel!.ActiveSelf);
        }
        Assert.Equal(0, rig.Controller.Totalsats);
    }

    [Fact]
    public void The_claim_asks_for_the_amount_the_server_drew_not_the_one_authored_on_the_piece()
    {
        // Piece 4 is Money 20 in the contract's table; the server's piece 4 pays 35.
        var rig = Rig(winner: 4, moneyAmountOfWinner: 35);
        var wheel = rig.Menu.Wheel;

        rig.Menu.Spin.Press();
        rig.Until(() => wheel.popupPanel!.ActiveSelf, "the reward pop-up");
        Assert.Equal((4, "35"), (wheel.rewardIndex, wheel.rewardTextPopup!.Value));

        rig.Menu.Claim.Press();
        rig.Until(() => rig.Controller.Totalsats != 0, "the credit");
        Assert.Equal(35, rig.Controller.Totalsats);
    }
}
