using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.UI;
using Pitlane.Game.Scenes.Garage;

namespace Pitlane.Game.Tests.Garage;

/// <summary>
/// Every label of every shipped garage as a player at 540×960 sees it when standing by it, the ad banner
/// up: at least 14 px tall, facing the camera, on the screen above the banner, and not behind a wall, a
/// pillar, a machine or anything else solid. The check projects each label and each solid collider.
/// </summary>
public class GarageLabelTests
{
    private const float MinPixels = 14f;
    private const float BannerPixels = 150f;
    // The widest a bold capital of the game's font runs, in ems: a shrink-to-fit label is measured with it.
    private const float CharWidth = 0.62f;

    [Theory]
    [InlineData("garage.json", 0)]
    [InlineData("garage.json", 3)]
    [InlineData("garage.json", 5)]
    [InlineData("garage.json", 16)]
    [InlineData("harbour.json", 0)]
    [InlineData("harbour.json", 5)]
    [InlineData("harbour.json", 20)]
    [InlineData("depot.json", 0)]
    [InlineData("depot.json", 5)]
    [InlineData("depot.json", 25)]
    public void No_label_is_smaller_than_14_px_turned_away_off_screen_or_covered(string levelFile, int zonesPaid)
    {
        var store = new MemoryPreferences();
        GarageDriver.PayZones(store, zonesPaid, levelFile);
        var g = new GarageDriver(store, levelFile: levelFile);
        g.Wait(1f);
        var runtime = g.Host.Runtime;
        runtime.ScreenSize = new Vector2(540f, 960f);
        var camera = Camera.Main!;
        camera.ViewportBottom = BannerPixels;
        var offset = g.Scene.CameraFollower.PositionOffset;
        var solids = runtime.FindObjectsOfType<Collider>().Where(c => !c.IsTrigger && c.GameObject.GetComponent<Rigidbody>() is null).Select(c => (c.Name, c.Bounds)).ToList();

        var problems = new List<string>();
        Span<Vector3> corners = stackalloc Vector3[4];
        var checkedLabels = 0;
        foreach (var text in runtime.FindObjectsOfType<Text>(includeInactive: true))
        {
            if (string.IsNullOrWhiteSpace(text.Value) || !IsShown(text, zonesPaid)) continue;
            var canvas = text.GameObject.GetComponentInParent<Canvas>();
            if (canvas is not { RenderMode: RenderMode.WorldSpace }) continue;
            checkedLabels++;
            var rect = text.GameObject.GetComponent<RectTransform>()!;
            rect.GetWorldCorners(corners);
            var centre = (corners[0] + corners[2]) / 2f;
            var up = corners[1] - corners[0];
            var units = rect.Size;
            var unit = up.Length() / MathF.Max(units.Y, 1e-3f);
            var font = text.BestFit ? MathF.Min(text.FontSize, units.X / (CharWidth * text.Value.Length)) : text.FontSize;
            font = MathF.Min(font, units.Y);

            // The camera as it follows a player standing at the label.
            camera.Transform.Position = new Vector3(centre.X, 0f, centre.Z) + offset;
            var name = $"\"{text.Value}\" ({Path(text.Transform)})";
            var axis = Vector3.Normalize(up);
            var top = camera.WorldToScreenPoint(centre + axis * (font * unit / 2f));
            var bottom = camera.WorldToScreenPoint(centre - axis * (font * unit / 2f));
            var pixels = Vector2.Distance(new Vector2(top.X, top.Y), new Vector2(bottom.X, bottom.Y));
            if (pixels < MinPixels) problems.Add($"{name}: {pixels:0.0} px tall");
            var normal = Vector3.Normalize(Vector3.Cross(corners[3] - corners[0], up));
            var toCamera = Vector3.Normalize(camera.Transform.Position - centre);
            if (MathF.Abs(Vector3.Dot(normal, toCamera)) < 0.9f) problems.Add($"{name}: turned away from the camera ({MathF.Acos(MathF.Abs(Vector3.Dot(normal, toCamera))) * 180f / MathF.PI:0} degrees)");
            for (var i = 0; i < 4; i++)
            {
                var p = camera.WorldToScreenPoint(corners[i]);
                if (p.X < 0f || p.X > 540f || p.Y < BannerPixels || p.Y > 960f) problems.Add($"{name}: off the screen or under the banner at {p.X:0},{p.Y:0}");
            }
            foreach (var (solid, bounds) in solids)
                if (!Contains(bounds, centre) && Crosses(camera.Transform.Position, centre, bounds))
                    problems.Add($"{name}: covered by {solid}");
        }
        // An empty garage shows few: the first zone's sign, the upgrade pad's, the queue's; the stands
        // come with what they serve.
        Assert.True(checkedLabels >= (zonesPaid == 0 ? 5 : 10), $"only {checkedLabels} labels found");
        Assert.True(problems.Count == 0, string.Join("\n", problems.Distinct()));
    }

    // What a player can see of this state: a label under an object switched off for good (a paid zone's
    // sign) is left out; one waiting to be switched on (a bought thing, a stand's card) is in.
    private static bool IsShown(Text text, int zonesPaid)
    {
        for (var t = text.Transform; t is not null; t = t.Parent)
            if (t.Name.EndsWith(" Zone", StringComparison.Ordinal) && t.GameObject.GetComponent<Tarvo.IdleGame.BuyZonePresenter>() is { } zone)
                return zone.CurrentCost > 0;
        return true;
    }

    private static string Path(Transform t)
    {
        var names = new List<string>();
        for (var at = t; at is not null && names.Count < 4; at = at.Parent) names.Add(at.Name);
        names.Reverse();
        return string.Join("/", names);
    }

    private static bool Contains(Aabb b, Vector3 p) =>
        p.X >= b.Min.X && p.X <= b.Max.X && p.Y >= b.Min.Y && p.Y <= b.Max.Y && p.Z >= b.Min.Z && p.Z <= b.Max.Z;

    // The segment from the eye to the label, short of the label itself, through the box (slabs).
    private static bool Crosses(Vector3 from, Vector3 to, Aabb b)
    {
        var d = to - from;
        float enter = 0f, leave = 0.98f;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = axis == 0 ? from.X : axis == 1 ? from.Y : from.Z;
            var v = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            var min = axis == 0 ? b.Min.X : axis == 1 ? b.Min.Y : b.Min.Z;
            var max = axis == 0 ? b.Max.X : axis == 1 ? b.Max.Y : b.Max.Z;
            if (MathF.Abs(v) < 1e-6f)
            {
                if (o < min || o > max) return false;
                continue;
            }
            var t1 = (min - o) / v;
            var t2 = (max - o) / v;
            enter = MathF.Max(enter, MathF.Min(t1, t2));
            leave = MathF.Min(leave, MathF.Max(t1, t2));
            if (enter > leave) return false;
        }
        return true;
    }
}
