using System.Numerics;
using Pitlane.Engine;

namespace Pitlane.Game.Content;

/// <summary>The main menu's authoring numbers: layout, colours and the wheel's piece colours.</summary>
public static class MainMenuLayout
{
    public static readonly Vector2 ReferenceResolution = new(1080f, 1920f);
    // The garage's own colours: its asphalt and road line, its doors, glass and machines, its coins and pads.
    public static readonly Color Background = Color.FromHex("#1B1F25");
    public static readonly Color Card = Color.FromHex("#2B313A");
    public static readonly Color Road = Color.FromHex("#33383F");
    public static readonly Color RoadLine = Color.FromHex("#E8E4D066");
    public static readonly Color EarnColor = Color.FromHex("#C9882E");
    public static readonly Color WalletColor = Color.FromHex("#3E7A5E");
    public static readonly Color SocialColor = Color.FromHex("#3E5B7A");
    public static readonly Color Shade = new(0f, 0f, 0f, 0.6f);
    public static readonly Color Accent = Color.FromHex("#F5B841");
    public static readonly Color Play = Color.FromHex("#3FB950");
    public static readonly Color ButtonColor = Color.FromHex("#3E5B7A");
    public static readonly Color Muted = new(0.75f, 0.78f, 0.84f);
    public static readonly Color Offline = Color.FromHex("#C0392B");
    public static readonly Color BarBack = new(1f, 1f, 1f, 0.15f);
    public static readonly Color FieldBack = new(1f, 1f, 1f, 0.12f);

    public const float LoadingSeconds = 1.5f;
    /// <summary>How long a toast and a pop-up message stay before they close by themselves (a tap closes them at once).</summary>
    public const float ToastSeconds = 4f;
    public const float PopUpSeconds = 6f;
    /// <summary>Seconds between the letters of the tournament tutorial as it types itself out, each time it opens.</summary>
    public const float TutorialLetterSeconds = 0.03f;
    /// <summary>How long a pressed online action waits before its line says it is still waiting for the server.</summary>
    public const float AnswerPatienceSeconds = 2f;
    public const int CooldownHours = 2;
    public const float WheelRadius = 330f;
    public const float WheelRimWidth = 22f;
    public const float WheelHub = 90f;
    /// <summary>The pointer's wedge: its opening angle in degrees.</summary>
    public const float PointerDegrees = 34f;

    /// <summary>
    /// The colour of each piece of the wheel, in wheel order. What a piece gives is not authored here:
    /// the wheel shows the server's table (the contract's default table until the server has answered).
    /// </summary>
    public static readonly Color[] WheelColours =
    [
        Color.FromHex("#E74C3C"),
        Color.FromHex("#F39C12"),
        Color.FromHex("#27AE60"),
        Color.FromHex("#2980B9"),
        Color.FromHex("#8E44AD"),
        Color.FromHex("#16A085"),
        Color.FromHex("#D35400"),
        Color.FromHex("#2C3E50"),
    ];
}
