using System.Numerics;
using Pitlane.Engine;

namespace Pitlane.Game.Content;

/// <summary>The main menu's authoring numbers: layout, colours and the wheel's piece colours.</summary>
public static class MainMenuLayout
{
    public static readonly Vector2 ReferenceResolution = new(1080f, 1920f);
    public static readonly Color Background = Color.FromHex("#1E2A3A");
    public static readonly Color Card = new(0.12f, 0.16f, 0.22f, 1f);
    public static readonly Color Shade = new(0f, 0f, 0f, 0.6f);
    public static readonly Color Accent = Color.FromHex("#F5B841");
    public static readonly Color Play = Color.FromHex("#3FB950");
    public static readonly Color ButtonColor = Color.FromHex("#2F6FB5");
    public static readonly Color Muted = new(0.75f, 0.78f, 0.84f);
    public static readonly Color Offline = Color.FromHex("#C0392B");
    public static readonly Color BarBack = new(1f, 1f, 1f, 0.15f);
    public static readonly Color FieldBack = new(1f, 1f, 1f, 0.12f);

    public const float LoadingSeconds = 1.5f;
    /// <summary>How long a toast and a pop-up message stay before they close by themselves (a tap closes them at once).</summary>
    public const float ToastSeconds = 4f;
    public const float PopUpSeconds = 6f;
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
