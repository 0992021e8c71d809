/*
 * Plays the menu's wheel against a live server whose wheel table is handed over as configuration
 * arguments. ServerArgs turns ServerPieces into those arguments, the server starts with them, and
 * the rig builds a menu on that server with a fresh data directory. Each test logs in and steps
 * the rig until the server's amounts show, since they arrive some frames later. Shown reduces the
 * wheel to the same tuples as the table, so order, category and amount are compared together.
 */
using FortuneWheel;
using Pitlane.Contracts;
using Pitlane.Online.Testing;

namespace Pitlane.Game.Tests.Online;

/// <summary>The wheel the player sees is the server's table, not one of its own.</summary>
[Collection(OnlineCollection.Name)]
public sealed class WheelTableTests : IDisposable
{
    // A table unlike the contract's default in every piece, so a wheel that kept its own shows here.
    private static readonly (string Category, long Amount)[] ServerPieces =
    [
        ("Life", 2), ("Money", 7), ("Gem2", 3), ("Money", 15), ("Gold", 40), ("Money", 30), ("Energy", 9), ("Money", 60),
    ];

    private readonly LiveServer _server = new(ServerArgs());
    private readonly MenuRig _rig;

    public WheelTableTests() => _rig = new MenuRig(_server, _server.NewDataDirectory());

    public void Dispose()
    {
        _rig.Dispose();
        _server.Dispose();
    }

    private static string[] ServerArgs()
    {
        var args = new List<string>();
        for (var i = 0; i < ServerPieces.Length; i++)
        {
            args.Add($"--Wheel:Pieces:{i}:Category={ServerPieces[i].Category}");
            args.Add($"--Wheel:Pieces:{i}:Amount={ServerPieces[i].Amount}");
            // Only index 3 carries weight, so the draw can land nowhere else; the spin test relies
            // on this to expect index 3 and its amount, 15.
            args.Add($"--Wheel:Pieces:{i}:Weight={(i == 3 ? 1 : 0)}");
        }
        return args.ToArray();
    }

    private static (string, long)[] Shown(GameController wheel) =>
        wheel.PiecesOfWheel.Select(p => (p.rewardCategory.ToString(), (long)p.rewardAmount)).ToArray();

    [Fact]
    public void Offline_the_wheel_shows_the_contracts_table_and_once_online_the_servers()
    {
        var wheel = _rig.Menu.Wheel;
        Assert.Equal(WheelTable.Default.Select(p => (p.Category, p.Amount)).ToArray(), Shown(wheel));

        _rig.LoggedIn();
        // Index 1 is ("Money", 7) in ServerPieces, so a 7 there marks the moment the server's
        // table has replaced the offline one.
        _rig.Until(() => wheel.PiecesOfWheel[1].rewardAmount == 7, "the server's pieces");
        Assert.Equal(ServerPieces, Shown(wheel));
        // The pieces on screen show the same amounts, in wheel order.
        var labels = wheel.wheelParent!.GetComponentsInChildren<PieceObject>(includeInactive: true).OrderBy(p => p.index).Select(p => p.rewardAmount!.Value);
        Assert.Equal(ServerPieces.Select(p => p.Amount.ToString(System.Globalization.CultureInfo.InvariantCulture)), labels);
    }

    [Fact]
    public void A_spin_stops_on_the_piece_the_server_drew_and_shows_what_the_server_says_it_gives()
    {
        _rig.LoggedIn();
        var wheel = _rig.Menu.Wheel;
        _rig.Until(() => wheel.PiecesOfWheel[1].rewardAmount == 7, "the server's pieces");
        _rig.Menu.WheelButton.Press();
        _rig.Menu.Spin.Press();
        _rig.Until(() => wheel.popupPanel!.ActiveSelf, "the reward pop-up");
        Assert.Equal(3, wheel.rewardIndex);
        Assert.Equal("15", wheel.rewardTextPopup!.Value);
    }
}
