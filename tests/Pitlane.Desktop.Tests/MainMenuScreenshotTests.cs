/*
 * Brings the main menu into one named moment, draws it in a real window and checks a single pixel
 * of the saved picture. A MenuRig runs the menu headless against a LiveServer, and its Until
 * method steps frames until a condition holds, which is how the replies of the server get through.
 * Each case of the switch reaches its moment and leaves two delegates: probe gives the point to
 * look at and expect judges the colour there. Both are called only after the picture has been
 * taken, so they see the layout and state that were drawn. The helpers at the end fix the wheel's
 * result and play the tournament for the rivals and the player.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Raylib.Hosting;
using Pitlane.Engine.Raylib.Tests;
using Pitlane.Engine.UI;
using Pitlane.Game.Tests.Online;
using Pitlane.Online.Testing;
using Pitlane.Platform;
using Pitlane.Platform.Backend;
using M = Pitlane.Game.Content.MainMenuLayout;

namespace Pitlane.Desktop.Tests;

/// <summary>
/// The main menu as a player sees it, driven against the real server into a moment, then drawn in the
/// real window. The pictures stay in the test output's "screenshots" folder for people to look at.
/// </summary>
[Collection(PlaygroundWindowCollection.Name)]
public class MainMenuScreenshotTests
{
    /// <summary>
    /// The window is opened at this size, and the pixel lookup at the end uses the same numbers to
    /// clamp and flip the point.
    /// </summary>
    private const int Width = 540, Height = 960;
    private static readonly string ShotDirectory = Path.Combine(AppContext.BaseDirectory, "screenshots");

    /// <summary>
    /// The name "wheel" has no case of its own and is handled by the default branch. A new name
    /// added here without a case would run the wheel steps too.
    /// </summary>
    public static TheoryData<string> Moments => new() { "menu", "redeem-at-cap", "tournament-board", "wheel", "wheel-turning", "wheel-prize", "withdraw-refused", "top-ten", "offline", "link-copy" };

    [SkippableTheory]
    [MemberData(nameof(Moments))]
    public void Each_menu_moment_shows_its_panel(string moment)
    {
        TestDisplay.Require();
        // These settings let sats be withdrawn at once and fix the amounts the earning rules
        // accept. The steps below rely on them: AddPoint with 150 and then 80, and AddKerit with
        // 20.
        string[] args =
        [
            "--Redemption:WithdrawableAfterHours=0",
            "--EarnPolicy:Rules:addPoint:Symbol=BTC", "--EarnPolicy:Rules:addPoint:Amounts:0=150", "--EarnPolicy:Rules:addPoint:Amounts:1=80",
            "--EarnPolicy:Rules:addKerit:Symbol=KRT", "--EarnPolicy:Rules:addKerit:Amounts:0=20",
        ];
        // The board's scores are wheel sats: for it the wheel turns without a wait and pays 50 sats a spin.
        if (moment == "top-ten") args = [.. args, "--EarnPolicy:SpinIntervalSeconds=0", "--EarnPolicy:SpinDailyCap=0", .. FixedWheel(6)];
        // The server is declared before the rig, and using disposes in reverse order, so the rig
        // closes while its server is still running.
        using var server = new LiveServer(args);
        using var rig = new MenuRig(server, server.NewDataDirectory());
        rig.Prefs.SetInt(MyLeaderboardManager.TutorialKey, 2);
        rig.LoggedIn();
        rig.Until(() => rig.Controller.UserNamePanel!.ActiveSelf, "the name prompt");
        rig.Menu.NameField.Text = "Racer";
        rig.Menu.NameConfirm.Press();
        // Waits for the panel to close and for the profile to show the name, since the later cases
        // compare against "Racer".
        rig.Until(() => !rig.Controller.UserNamePanel!.ActiveSelf && rig.Menu.Profile.userProfileName!.Value == "Racer", "the name");
        // Both panels are hidden so that they cannot cover the point that is sampled.
        rig.Controller.ReferralPanel!.SetActive(false);
        rig.Controller.EarnSatPanel!.SetActive(false);
        // The 20 Kerit pay the tournament's entry fee of 10, which is why that case waits for a
        // balance of 10.
        rig.Controller.AddKerit(20, "test", false);
        rig.Until(() => rig.Controller.TotalKerit == 20f, "the Kerit");

        // Held as delegates because positions and the wheel's angle are still to change: the
        // window run lays the menu out at its own size and advances one more frame.
        Func<Vector2> probe;
        Func<(int R, int G, int B), bool> expect;
        switch (moment)
        {
            case "menu":
                rig.Controller.AddPoint(150);
                rig.Until(() => rig.Controller.Totalsats == 150, "the sats");
                rig.Frames(90);
                probe = () => rig.Menu.Play.GetComponent<RectTransform>()!.Rect.Center;
                expect = c => c.G > c.R + 40 && c.G > c.B + 40; // the green play control
                break;
            case "redeem-at-cap":
                rig.Controller.AddPoint(150);
                rig.Until(() => rig.Controller.Totalsats == 150, "the sats");
                rig.ConnectWallet("racer@example.com");
                rig.Menu.Withdrawal.MessagePanel!.SetActive(false);
                rig.Menu.Withdrawal.GameObject.Runtime.FindObject("Withdraw Panel")!.SetActive(false);
                rig.Menu.RedeemButton.Press();
                rig.Menu.Redeem.Press();
                // The first redemption fills 150 of 200, leaving room for 50. The 80 sats earned
                // next are more than that, so the second redemption brings the bar to its cap and
                // starts the cooldown.
                rig.Until(() => rig.Controller.FillText!.Value == "150/200", "the first redemption");
                rig.Controller.AddPoint(80);
                rig.Until(() => rig.Controller.Totalsats == 80, "more sats");
                rig.Menu.Redeem.Press();
                rig.Until(() => rig.Menu.CashOut.timeLabel!.Value.StartsWith("Come back in ", StringComparison.Ordinal), "the cooldown");
                rig.Controller.NoticeMsg!.SetActive(false);
                probe = () =>
                {
                    // The sample sits at 97 percent of the bar's width. At 150 of 200 the fill
                    // would end at 75 percent, so the accent colour here shows that the cap was
                    // reached.
                    var bar = rig.Controller.FillSlider!.GetComponent<RectTransform>()!.Rect;
                    return new Vector2(bar.X + bar.Width * 0.97f, bar.Y + bar.Height / 2f);
                };
                expect = c => c.R > 180 && c.G > 120 && c.B < 120; // the bar is full to its end in the accent colour
                break;
            case "tournament-board":
                rig.Menu.TournamentButton.Press();
                rig.Until(() => rig.Menu.Tournament.EntryFee!.ActiveSelf, "the entry offer");
                rig.Menu.PayEntry.Press();
                rig.Until(() => rig.Controller.TotalKerit == 10f, "the fee");
                rig.Menu.TournamentButton.Press();
                // The row and the countdown arrive separately, so both are awaited; "00 :" is the
                // text to wait past.
                rig.Until(() => rig.Menu.BoardRows.ChildCount == 1 && rig.Menu.Tournament.SecondsText!.Value != "00 :", "the board and its countdown");
                rig.Frames(2);
                // Only a first row without a VerticalStack is taken as a player's row with a prize
                // badge. Otherwise the probe falls back to the bottom-left corner of the screen.
                probe = () => rig.Menu.BoardRows.GetChild(0).GetComponent<Pitlane.Game.Scenes.VerticalStack>() is null
                    ? rig.Menu.BoardRows.GetChild(0).GetComponent<LeaderboardPlayerContainer>()!.prize!.GetRectTransform().Rect.Center
                    : Vector2.Zero;
                expect = c => c.R > 180 && c.G > 120 && c.B < 120; // the first-place badge
                break;
            case "wheel-turning":
            {
                rig.Menu.WheelButton.Press();
                rig.Menu.Spin.Press();
                var wheel = rig.Menu.Wheel;
                // The picture is taken once the turn has run for 2 seconds of its own time, while
                // the wheel is still moving.
                rig.Until(() => wheel.currentLerpRotationTime >= 2f, "the wheel mid-turn");
                // Mid-turn, the sector under the pointer is the one the wheel's angle puts at the top.
                var tip = rig.Host.Runtime.FindObject("Pointer")!.GetRectTransform();
                // The offset of 40 is scaled with the pointer's height relative to 190: a pointer
                // 95 pixels high gives a scale of 0.5 and a sample 20 pixels below its centre.
                var scale = tip.Rect.Height / 190f;
                probe = () => tip.Rect.Center - new Vector2(0f, 40f * scale);
                expect = c =>
                {
                    // Turns the wheel's angle into a sector number in steps of 45 degrees. At
                    // angle 0, -90 / 45 is -2, and adding 8 gives sector 6; at -90 it is sector 0.
                    // The 8 is added because the remainder of a negative number is negative in C#.
                    var top = (int)(((Math.Round((-90f - wheel.CurrentAngle) / 45f) % 8) + 8) % 8);
                    var want = M.WheelColours[top];
                    // The layout's colours run from 0 to 1 and the picture's from 0 to 255, so
                    // they are scaled before comparing. Each channel may differ by less than 40.
                    return Math.Abs(c.R - want.R * 255) < 40 && Math.Abs(c.G - want.G * 255) < 40 && Math.Abs(c.B - want.B * 255) < 40;
                };
                break;
            }
            case "wheel-prize":
                rig.Menu.WheelButton.Press();
                rig.Menu.Spin.Press();
                rig.Until(() => rig.Menu.Wheel.popupPanel!.ActiveSelf, "the prize pop-up");
                rig.Frames(2);
                probe = () => rig.Menu.Claim.GetComponent<RectTransform>()!.Rect.Center + new Vector2(0f, 20f);
                expect = c => c.G > c.R + 40 && c.G > c.B + 40; // the green CLAIM over the card
                break;
            case "top-ten":
            {
                // Four named rivals and the player, all in the weekly tournament: the player ranks second.
                string[] rivals = ["Turbo", "Axle", "Piston", "Clutch"];
                // With 50 sats a spin the rivals score 150, 50, 50 and 0. The player's two spins
                // make 100, which is second place and therefore row index 1 below.
                int[] spins = [3, 1, 1, 0];
                var others = new List<OnlinePlatform>();
                try
                {
                    for (var i = 0; i < rivals.Length; i++)
                    {
                        // Each rival gets its own data directory, and so its own device id to log
                        // in with, but shares the rig's main thread. Its calls therefore advance
                        // with the rig's frames.
                        var other = new OnlinePlatform(new OnlineSettings { BackendAddress = server.Address }, server.NewDataDirectory(), rig.Host.MainThread, new RecordingOs());
                        others.Add(other);
                        Call(rig, other.Backend.LoginWithCustomIdAsync(other.DeviceId, true));
                        Call(rig, other.Backend.UpdateDisplayNameAsync(rivals[i]));
                        Play(rig, other.Backend, spins[i]);
                    }
                }
                finally
                {
                    // The rivals can be closed before the board is opened because their scores are
                    // kept by the server. The finally block also closes those already created when
                    // a later one fails.
                    foreach (var other in others) other.Dispose();
                }
                Play(rig, rig.Platform.Backend, 2);
                rig.Menu.TopTenButton.Press();
                rig.Until(() => rig.Menu.TopNames[1].Value == "Racer" && rig.Menu.TopNames[1].Color == M.Accent, "the player's highlighted row");
                rig.Frames(2);
                // Single throws unless the panel holds exactly one button of that name, so an
                // ambiguous match cannot pass unnoticed. The point lies 15 pixels above the
                // centre, off the button's label.
                probe = () => rig.Host.Runtime.FindObject("Top Ten Panel")!.GetComponentsInChildren<Pitlane.Engine.UI.Button>()
                    .Single(b => b.GameObject.Name == "X Button").GetComponent<RectTransform>()!.Rect.Center + new Vector2(0f, 15f);
                expect = c => c.R > c.G + 60 && c.R > c.B + 60; // the red close control over the opaque card
                break;
            }
            case "offline":
                // Both strips as a lost connection shows them, under the header's balances.
                rig.Controller.OfflinePanel!.SetActive(true);
                rig.Menu.Connectivity.InternetConnectionPanel!.SetActive(true);
                rig.Frames(2);
                probe = () => rig.Menu.Header.keritText!.GetComponent<RectTransform>()!.Rect.Center;
                // This check is a negative one: the sampled pixel must not be clearly red,
                // whatever else it shows.
                expect = c => !(c.R > c.G + 60 && c.R > c.B + 60); // the Kerit balance is not under a red strip
                break;
            case "withdraw-refused":
                rig.ConnectWallet("racer@example.com");
                rig.Menu.Withdrawal.MessagePanel!.SetActive(false);
                rig.Menu.WithdrawAmount.Text = "5";
                rig.Menu.SendWithdrawal.Press();
                // The message is read straight after the press with no frame in between, so the
                // refusal has to be set within the press itself.
                Assert.Equal("You have no sats to withdraw yet.", rig.Menu.WithdrawForm.errorMessage!.Value);
                probe = () => rig.Menu.SendWithdrawal.GetComponent<RectTransform>()!.Rect.Center + new Vector2(0f, 25f);
                expect = c => c.G > c.R + 40 && c.G > c.B + 40; // the green send control, above its label: the form is up
                break;
            case "link-copy":
                // Set before the button is pressed, because the press is what tries to open the
                // address.
                rig.Os.BrowserOpens = false; // a machine with no browser
                rig.Menu.RateButton.Press();
                rig.Frames(2);
                var copy = rig.Host.Runtime.FindObject("COPY Button")!;
                Assert.True(copy.ActiveInHierarchy);
                probe = () => copy.GetRectTransform().Rect.Center + new Vector2(0f, 25f);
                expect = c => c.G > c.R + 40 && c.G > c.B + 40; // the green COPY under the address
                break;
            default:
                rig.Menu.WheelButton.Press();
                rig.Menu.Spin.Press();
                rig.Until(() => rig.Menu.Wheel.currentLerpRotationTime >= rig.Menu.Wheel.maxLerpRotationTime, "the wheel to stop");
                rig.Frames(1);
                // The piece under the pointer's tip, just inside the rim, must be the one the server drew.
                var pointer = rig.Host.Runtime.FindObject("Pointer")!.GetRectTransform();
                var unit = pointer.Rect.Height / 190f;
                probe = () => pointer.Rect.Center - new Vector2(0f, 40f * unit);
                // The expected colour comes from the reward index and not from the wheel's angle,
                // so a wheel that stops on another piece than the one drawn fails here.
                var want = M.WheelColours[rig.Menu.Wheel.rewardIndex];
                expect = c => Math.Abs(c.R - want.R * 255) < 40 && Math.Abs(c.G - want.G * 255) < 40 && Math.Abs(c.B - want.B * 255) < 40;
                break;
        }

        var path = Path.Combine(ShotDirectory, $"menu-{moment}.png");
        // Draws one frame with a fixed step of 1/60 second, so the moment reached above moves on
        // by that step only, however long the window takes to open.
        var result = RaylibWindow.Run(rig.Host.Runtime, new WindowOptions
        {
            Width = Width, Height = Height, Frames = 1, ScreenshotPath = path, Uncapped = true, FixedDeltaTime = 1f / 60f,
        });
        Assert.Equal(Path.GetFullPath(path), result.Screenshot);
        // The window run has had its turn with the runtime, so the rig's is made current again
        // before probe reads the layout from it.
        rig.Host.Runtime.MakeCurrent();
        var image = Raylib_cs.Raylib.LoadImage(path);
        try
        {
            var at = probe();
            // The point is clamped so that one outside the window reads an edge pixel instead of
            // missing the image. The row is flipped as well: y = 0 at the bottom becomes row 959.
            var x = Math.Clamp((int)at.X, 0, Width - 1);
            var y = Math.Clamp(Height - 1 - (int)at.Y, 0, Height - 1);
            var c = Raylib_cs.Raylib.GetImageColor(image, x, y);
            Assert.True(expect((c.R, c.G, c.B)), $"{moment}: pixel at {at} is {c.R},{c.G},{c.B}");
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Builds settings that repeat the default wheel table but give weight 1 to one piece and 0 to
    /// the others, so each draw lands on the piece at index winner. The index must exist in the
    /// table, or no piece has any weight.
    /// </summary>
    private static string[] FixedWheel(int winner)
    {
        var pieces = Pitlane.Contracts.WheelTable.Default;
        return pieces.SelectMany((p, i) => new[]
        {
            $"--Wheel:Pieces:{i}:Category={p.Category}", $"--Wheel:Pieces:{i}:Amount={p.Amount}", $"--Wheel:Pieces:{i}:Weight={(i == winner ? 1 : 0)}",
        }).ToArray();
    }

    /// <summary>
    /// Steps the rig's frames until the task has ended and only then reads Result. Blocking on it
    /// directly could hang, since the frames that carry its continuations would stop. A failed call
    /// throws here.
    /// </summary>
    private static T Call<T>(MenuRig rig, Task<T> call)
    {
        rig.Until(() => call.IsCompleted, "a call");
        return call.Result;
    }

    /// <summary>Enters the weekly tournament and wins <paramref name="spins"/> drawn spins of 50 sats (its score).</summary>
    private static void Play(MenuRig rig, Pitlane.Platform.Backend.IGameBackend backend, int spins)
    {
        // The 20 Kerit come first because the entry fee of 10 is taken from them on the next line.
        Assert.True(Call(rig, backend.ExecuteFunctionAsync(Pitlane.Contracts.FunctionNames.AddKerit, """{"score":20,"type":"test"}""")).Succeeded);
        Assert.True(Call(rig, backend.SubtractKeritForTournamentAsync(new Pitlane.Contracts.TournamentFeeArgs(10, "PlayerScore"))).Value!.success);
        for (var i = 0; i < spins; i++)
        {
            // A new id for each round makes it a separate spin. The claim needs the SpinId from
            // the reply, so each spin is finished before the next one starts.
            var spin = Call(rig, backend.SpinWheelAsync(Guid.NewGuid().ToString("N"))).Value!;
            Assert.True(Call(rig, backend.ClaimSpinAsync(new Pitlane.Contracts.ClaimSpinArgs(spin.SpinId))).Value!.Success);
        }
    }
}
