using Pitlane.Engine;
using Pitlane.Engine.UI;
using Pitlane.Online.Testing;

namespace Pitlane.Game.Tests.Online;

/// <summary>The menu's referral pieces over a live server: the shared code is the server's, and a friend's is entered once.</summary>
[Collection(OnlineCollection.Name)]
public sealed class MenuReferralTests : IDisposable
{
    private readonly LiveServer _server = new();
    private readonly List<MenuRig> _rigs = new();

    public void Dispose()
    {
        foreach (var rig in _rigs) rig.Dispose();
        _server.Dispose();
    }

    private MenuRig Device()
    {
        var rig = new MenuRig(_server, _server.NewDataDirectory());
        _rigs.Add(rig);
        rig.LoggedIn();
        // The share panel open: the server is asked for the code and the rewards.
        Named<Transform>(rig, "Share Panel").GameObject.SetActive(true);
        var referral = Referral(rig);
        rig.Until(() => referral.Code.Length > 0 && referral.LastClaim is not null, "the referral code and claim");
        return rig;
    }

    private static WalletReferral Referral(MenuRig rig) => rig.Host.Runtime.FindObjectOfType<WalletReferral>()!;

    private static T Named<T>(MenuRig rig, string name) where T : Component =>
        rig.Host.Runtime.FindObjectsOfType<T>(includeInactive: true).First(c => c.GameObject.Name == name);

    private static string Enter(MenuRig rig, string code)
    {
        rig.Host.Runtime.MakeCurrent();
        // The panel the menu shows once the name is set.
        Named<Transform>(rig, "Referral Panel").GameObject.SetActive(true);
        var notice = Named<Text>(rig, "Referral Notice");
        notice.Value = "";
        Named<InputField>(rig, "Referral Code Field").Text = code;
        Named<Button>(rig, "ENTER CODE Button").Press();
        rig.Until(() => notice.Value.Length > 0, "the server's answer");
        return notice.Value;
    }

    [Fact]
    public void The_shared_code_is_the_server_s_and_a_friend_s_code_is_taken_once_but_never_one_s_own()
    {
        var friend = Device();
        var newcomer = Device();
        var friendCode = Referral(friend).Code;
        Assert.Matches("^[A-HJ-NP-Z2-9]{8}$", friendCode);
        Assert.NotEqual(friendCode, Referral(newcomer).Code);
        Assert.Equal("Your code: " + friendCode, Named<Text>(friend, "My Referral Code").Value);

        friend.Host.Runtime.MakeCurrent();
        // Opened directly: the menu's buttons reach the process's one controller, here the second device's.
        Named<Transform>(friend, "Share Panel").GameObject.SetActive(true);
        var shared = new List<string>();
        friend.Os.Shared += shared.Add;
        Named<Button>(friend, "SHARE MY CODE Button").Press();
        Assert.Contains("Referral code: " + friendCode + "\n", Assert.Single(shared), StringComparison.Ordinal);

        Assert.Contains("your own referral code", Enter(newcomer, Referral(newcomer).Code), StringComparison.Ordinal);
        Assert.Contains("accepted", Enter(newcomer, friendCode), StringComparison.Ordinal);
        Assert.Contains("already entered", Enter(newcomer, friendCode), StringComparison.Ordinal);
        friend.Settle();
        newcomer.Settle();
    }
}
