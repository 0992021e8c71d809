namespace Pitlane.Game.Content;

/// <summary>
/// The garage's item kinds. Trucks bring the raw kinds; each processor turns one raw kind into the
/// part one kind of service bay waits for. Entry 0 is replaced by the default kind when loaded.
/// </summary>
public static class StackableLayersAsset
{
    public const string ScrapMetal = "Scrap Metal";
    public const string SparePart = "Spare Part";
    public const string Pigment = "Pigment";
    public const string PaintCan = "Paint Can";
    public const string CarbonSheet = "Carbon Sheet";
    public const string TuningKit = "Tuning Kit";
    public const string SoapConcentrate = "Soap Concentrate";
    public const string CarShampoo = "Car Shampoo";

    public static readonly string[] Layers =
    [
        "",
        ScrapMetal,      // 1: truck → repair-parts processor
        SparePart,       // 2: repair lift
        Pigment,         // 3: truck → paint mixer
        PaintCan,        // 4: paint bay
        CarbonSheet,     // 5: truck → tuning workshop
        TuningKit,       // 6: tuning lift
        SoapConcentrate, // 7: truck → wash-mix station
        CarShampoo,      // 8: wash bay
        "", "", "", "", "", "", "", "", "", "", "", "", "", "", "", "", "", "", "", "", "", "", "",
    ];
}
