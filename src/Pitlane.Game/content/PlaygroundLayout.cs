using System.Numerics;
using Pitlane.Engine;

namespace Pitlane.Game.Content;

/// <summary>
/// Authoring values of the core playground: a hall with a producer, a parts press, a service
/// counter and a trash bin, and behind a wall a room that three buy zones open one after the other.
/// Floor coordinates are metres, x to the right and z away from the camera. The hall is narrow and
/// deep, like the portrait screen it is played on: two columns of stations either side of a walkway,
/// with their piles and machines on the outer side so that nothing stands between camera and player.
/// </summary>
public static class PlaygroundLayout
{
    // ---- floor and walls ----------------------------------------------------------------------
    public static readonly Vector2 FloorMin = new(-4.3f, -7.8f);
    public static readonly Vector2 FloorMax = new(4.3f, 17f);
    public const float WallZ = 10.5f;
    public const float WallThickness = 0.4f;
    public const float WallHeight = 1.2f;
    public const float DoorHalfWidth = 1f;
    public const float DoorThickness = 0.15f;
    public const float DoorTriggerOffset = 0.9f;
    public static readonly Vector3 DoorTriggerSize = new(2f, 1.5f, 1.2f);

    // ---- player -------------------------------------------------------------------------------
    public static readonly Vector3 PlayerStart = new(0f, 0f, -1f);
    public const float PlayerSpeed = 4.5f;
    public const float PlayerAcceleration = 60f;
    public const float PlayerAngularSpeed = 900f;
    public const float PlayerRadius = 0.35f;
    public const int PlayerCapacity = 6;
    // Between the figure's hands when its arms are up.
    public static readonly Vector3 CarriedPileOffset = new(0f, 1.3f, 0.5f);
    public const float CarriedItemSpacing = 0.32f;

    // ---- camera and light ---------------------------------------------------------------------
    // High and steep enough that the hall's width fits a portrait screen from the walkway, with
    // the player a little below the middle of the screen.
    public static readonly Vector3 CameraOffset = new(0f, 15f, -8.5f);
    public const float CameraPitch = 58f;
    public const float CameraYaw = 0f;
    public const float CameraFieldOfView = 52f;
    // In a 16:9 window the hall's width fits with room to spare; a narrower angle brings it closer.
    public const float LandscapeFieldOfView = 38f;
    public static readonly Vector3 SunEuler = new(55f, -35f, 0f);

    // ---- items --------------------------------------------------------------------------------
    public const int RawLayer = 1;       // "Scrap Metal"
    public const int PartLayer = 2;      // "Spare Part"
    public static readonly Vector3 ItemSize = new(0.45f, 0.28f, 0.45f);
    public static readonly Vector3 ItemRotation = Vector3.Zero;

    // ---- zones --------------------------------------------------------------------------------
    public static readonly Vector3 ZoneSize = new(1.8f, 1.5f, 1.8f);
    public const float InteractionTime = 0.2f;
    public const float ColumnX = 2.3f;

    public static readonly Vector3 ProducerZone = new(-ColumnX, 0f, 0.5f);
    public static readonly Vector3 ProducerBin = new(-3.75f, 0f, 0.5f);

    public static readonly Vector3 ProcessorInputZone = new(ColumnX, 0f, 0.5f);
    // Pile containers hold the first item's centre; a 2 × 2 grid grows by the pile spacing to +x and +z.
    public static readonly Vector3 ProcessorInputPile = new(3.5f, 0f, 0.25f);
    public static readonly Vector3 ProcessorMachine = new(3.65f, 0f, 2.8f);
    public static readonly Vector3 ProcessorMachineSize = new(1.2f, 1.4f, 1.7f);
    public static readonly Vector3 ProcessorOutputZone = new(ColumnX, 0f, 5.2f);
    public static readonly Vector3 ProcessorOutputPile = new(3.5f, 0f, 4.95f);
    public const int ProcessorInputCapacity = 12;
    public const int ProcessorOutputCapacity = 6;
    public const int ProcessorCreatingItemCount = 1;
    public const float ProcessorTimeBetweenSpawnItem = 0.6f;
    public static readonly Vector3 PressInfoArea = new(ColumnX, 0f, 2.85f);
    public static readonly Vector3 PressInfoAreaSize = new(2.6f, 1.5f, 6.5f);
    // Over the walkway between the press's two pads, low enough to cover neither.
    public static readonly Vector3 PressInfoSign = new(-1.2f, 1f, -0.6f);

    public static readonly Vector3 ConsumerZone = new(-ColumnX, 0f, 5.2f);
    public static readonly Vector3 ConsumerDesk = new(-3.75f, 0f, 5.2f);
    public const float ConsumerDeskHeight = 0.7f;
    public static readonly Vector3 ConsumerPile = new(-4f, ConsumerDeskHeight, 4.95f);
    public const int ConsumerCapacity = 8;
    public const int PartPrice = 15;
    public const float SaleDelay = 0.6f;

    public static readonly Vector3 TrashZone = new(-ColumnX, 0f, -3.6f);

    public static readonly Vector2 PileGrid = new(2f, 2f);   // items per row, rows per level
    public static readonly Vector3 PileSpacing = new(0.5f, 0.3f, 0.5f);

    // ---- yard ---------------------------------------------------------------------------------
    public static readonly (float X, float Z)[] TreeSpots =
    {
        (-5.6f, -6f), (-6.4f, -1.5f), (-5.5f, 3f), (-6.6f, 7.5f), (-5.6f, 12f), (-6.2f, 16.5f),
        (5.7f, -4f), (6.5f, 0.5f), (5.6f, 5f), (6.4f, 9.5f), (5.7f, 14f), (6.6f, 18.5f),
        (-3f, 19.5f), (0.5f, 20.5f), (3.5f, 19.8f), (-7.5f, 21f),
    };

    // ---- buy zones ----------------------------------------------------------------------------
    public static readonly Vector3 BuyZoneSize = new(1.8f, 1.5f, 1.8f);
    public const float BuyDelay = 0.5f;

    public static readonly Vector3 CabinetZone = new(ColumnX, 0f, -3.6f);
    public static readonly Vector3 CabinetSpot = new(3.75f, 0f, -3.6f);
    public const int CabinetPrice = 60;
    public const string CabinetGuid = "playground-zone-cabinet";

    public static readonly Vector3 RoomZone = new(0f, 0f, 8.1f);
    public const int RoomPrice = 150;
    public const string RoomGuid = "playground-zone-room";

    public static readonly Vector3 FreeZone = new(0f, 0f, 13.8f);
    public const int FreePrice = 500;
    public const string FreeGuid = "playground-zone-free";

    public static readonly Vector3 TrophySpot = new(2.4f, 0f, 15f);

    // ---- user interface -----------------------------------------------------------------------
    public static readonly Vector2 ReferenceResolution = new(1080f, 1920f);
    public const float StickRadius = 120f;
    public const float StickRingSize = 260f;
    public const float StickKnobSize = 110f;
    public const int AddCashValue = 100;
    public const float UnlockButtonFade = 0.5f;

    // ---- colours ------------------------------------------------------------------------------
    public static readonly Color GroundColor = Color.FromHex("#7FA25E");
    public static readonly Color TrunkColor = Color.FromHex("#7A5535");
    public static readonly Color LeafColor = Color.FromHex("#4E8A3E");
    public static readonly Color FloorColor = Color.FromHex("#8A949E");
    public static readonly Color RoomFloorColor = Color.FromHex("#A7B0A0");
    public static readonly Color WallColor = Color.FromHex("#5A6470");
    public static readonly Color DoorColor = Color.FromHex("#C9882E");
    public static readonly Color PlayerColor = Color.FromHex("#2E6FD6");
    public static readonly Color RawColor = Color.FromHex("#4F5660");
    public static readonly Color PartColor = Color.FromHex("#F2C230");
    public static readonly Color ProducerColor = Color.FromHex("#4C8C5A");
    public static readonly Color ProcessorColor = Color.FromHex("#2F8FBF");
    public static readonly Color ConsumerColor = Color.FromHex("#D98A2B");
    public static readonly Color TrashColor = Color.FromHex("#B8443A");
    public static readonly Color BuyZoneColor = Color.FromHex("#3FBF6A");
    public static readonly Color FreeZoneColor = Color.FromHex("#7D4FC4");
    public static readonly Color MachineColor = Color.FromHex("#37474F");
    public static readonly Color DeskColor = Color.FromHex("#8D6E63");
    public static readonly Color CabinetColor = Color.FromHex("#D2452F");
    public static readonly Color TrophyColor = Color.FromHex("#F2D13A");
    public static readonly Color RingColor = Color.FromHex("#FFFFFF");
    public static readonly Color PanelColor = new(0.08f, 0.1f, 0.14f, 0.75f);
    public static readonly Color PlateColor = new(0.1f, 0.12f, 0.16f, 0.8f);
}
