using Pitlane.Engine;
using Pitlane.Engine.UI;

namespace Pitlane.Game.Tests.Garage;

/// <summary>The first garage's hire-stand signs stay hidden until the player walks up to the stand.</summary>
public sealed class NearSignTests
{
    [Fact]
    public void A_hire_stand_sign_fades_in_as_the_player_comes_near_and_out_as_they_walk_off()
    {
        var store = new MemoryPreferences();
        GarageDriver.PayZones(store, 5); // the second lift, with which the first mechanic's stand opens
        var garage = new GarageDriver(store);
        var stand = garage.Level.Assistants!.HireStands.First(s => s.Guid == "garage-hire-mechanic-1");
        var sign = garage.Host.Runtime.FindObjectsOfType<OnPlayerView>(includeInactive: true)
            .Single(v => v.GameObject.Name == "Hire Sign" && v.Transform.Parent!.Parent!.Parent!.Name == "Hire Stand " + stand.Guid);
        var group = sign.GetComponent<CanvasGroup>()!;
        Assert.True(sign.GameObject.ActiveInHierarchy);

        garage.Wait(0.5f);
        Assert.Equal(0f, group.Alpha);
        var pad = GarageDriver.Floor(stand.Pad);
        // Within reach, beside the stand rather than on it (on it the hire card opens as well).
        Assert.True(garage.WalkTo(pad + new System.Numerics.Vector3(-2f, 0f, 0f)), $"stuck at {garage.PlayerPosition}");
        garage.Release();
        Assert.True(garage.WaitUntil(() => group.Alpha >= 0.999f, 1.5f), $"the sign stayed at {group.Alpha}");

        Assert.True(garage.WalkTo(pad + new System.Numerics.Vector3(-6f, 0f, 0f)), $"stuck at {garage.PlayerPosition}");
        garage.Release();
        Assert.True(garage.WaitUntil(() => group.Alpha <= 0.001f, 1.5f), $"the sign stayed at {group.Alpha}");
    }
}
