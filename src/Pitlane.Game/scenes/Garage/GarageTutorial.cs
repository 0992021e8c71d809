/*
 * Wires two separate guides to the garage from what the builder has already made, so both methods
 * need _zones, _docks, _stations and _bays filled before they are called. BuildGuide sets up the
 * camera glance and the floor arrow for any level; BuildTutorial adds its pulsing arrows only
 * where the level describes a tutorial. Neither decides when an arrow shows: they create the
 * arrows switched off and hand them, with the objects to watch, to NextStepGuide and Tutorial.
 */
using System.Numerics;
using Assets.Source.Tutorials;
using Pitlane.Engine;
using Tarvo.IdleGame;
using Tarvo.IdleGame.Examples;
using static Pitlane.Game.Scenes.Garage.LevelValues;

namespace Pitlane.Game.Scenes.Garage;

// The first-run guide: a pulsing arrow over each place of the loop (the two first buy zones, the
// truck's dock, the processor's input and output, the bay, the cash point), driven by the tutorial;
// after it, an arrow on the floor toward the next useful step, and a glance of the camera at each zone
// a purchase puts on sale.
internal sealed partial class GarageBuilder
{
    private void BuildGuide(PlayerStackPresenter playerStack, SoftCurrencyHolder cash, CameraFollower follower)
    {
        var root = new GameObject("Guide");
        root.AddComponent<NewZoneGlance>(g =>
        {
            g._camera = follower;
            // ToList takes a snapshot, so a zone added to _zones later would be missed; the order
            // is that of the level's chains, since BuildChains sorts them.
            g._zones = _zones.Select(z => z.Presenter).ToList();
        });

        // A level without a tutorial still gets this arrow, in the look's own colour.
        var colour = Colour(level.Tutorial?.ArrowColor ?? Look.Arrow.Color);
        var arrow = new GameObject("Next Step Arrow", root.Transform);
        SceneKit.Shape("Arrow Shaft", PrimitiveShape.Box, V3(Look.Arrow.Shaft.At), V3(Look.Arrow.Shaft.Size), colour, arrow.Transform, shadows: false);
        // The quarter turn about X lays the upright cone flat, in line with the shaft.
        SceneKit.Shape("Arrow Head", PrimitiveShape.Cone, V3(Look.Arrow.Head.At), V3(Look.Arrow.Head.Size), colour, arrow.Transform, shadows: false)
            .Transform.LocalRotation = VectorMath.Euler(90f, 0f, 0f);
        arrow.SetActive(false);

        // First throws on a part kind the level does not declare, which stops the build.
        int Layer(string kind) => level.PartKinds.First(k => k.Id == kind).Layer;
        root.AddComponent<NextStepGuide>(g =>
        {
            g._player = playerStack.Transform;
            g._carried = playerStack;
            g._cash = cash;
            g._arrow = arrow;
            g._zones = _zones.Select(z => z.Presenter).ToList();
            // Inactive stands count too, but only those that exist by now.
            g._stands = runtime.FindObjectsOfType<AssistantPurchaseButton>(includeInactive: true).ToList();
            // The hand-over point lies in front of the bay along its own Z axis, so the reach is
            // turned with the bay before it is added. With a reach of 1.5, a bay at (4, 0, 2)
            // turned 90 degrees about Y gives (5.5, 0, 2).
            g._bays = _bays.Select(b => new NextStepGuide.Bay(b.Spot,
                b.Root.Transform.Position + Vector3.Transform(new Vector3(0f, 0f, HandOverReach(Look.Bays)), b.Root.Transform.Rotation))).ToList();
            g._sources = _stations.Select(s => new NextStepGuide.Source(Layer(s.Entry.PartKind), s.Root))
                .Concat(_docks.Select(d => new NextStepGuide.Source(Layer(d.Entry.PartKind), d.Root))).ToList();
        });
    }

    private void BuildTutorial(PlayerStackPresenter playerStack, SoftCurrencyHolder cash, CameraFollower follower)
    {
        if (level.Tutorial is not { } t) return;
        var root = new GameObject("Tutorial");
        var colour = Colour(t.ArrowColor);
        // The parent decides both the height and when the arrow can be seen, while the position
        // stays in world space: a zone pad at (3, 0, 5) with ZoneArrowHeight 2 puts the arrow at
        // (3, 2, 5).
        Arrow Point(string name, Vector3 at, Transform? under = null)
        {
            var arrow = new GameObject(name + " Arrow", under ?? root.Transform).AddComponent<Arrow>();
            arrow.Transform.Position = at + new Vector3(0f, under is null ? t.ArrowHeight : t.ZoneArrowHeight, 0f);
            // Half a turn about X makes the cone point down at its place.
            SceneKit.Shape("Arrow Head", PrimitiveShape.Cone, Vector3.Zero, V3(Look.Arrow.Point), colour, arrow.Transform)
                .Transform.LocalRotation = VectorMath.Euler(180f, 0f, 0f);
            arrow.GameObject.AddComponent<ImageAnimator>(a =>
            {
                a._maxScale = new Vector3(Look.Arrow.Pulse);
                a._minScale = Vector3.One;
                a._scaleTime = Look.Arrow.PulseTime;
            });
            arrow.GameObject.SetActive(false);
            return arrow;
        }

        // Single throws unless exactly one entry matches, so a wrong or repeated id in the
        // tutorial's settings fails here, at build time.
        var partsZone = _zones.Single(z => z.Entry.Guid == t.PartsZone);
        var spotZone = _zones.Single(z => z.Entry.Guid == t.SpotZone);
        var dock = _docks.Single(d => d.Entry.Id == t.Truck);
        var station = _stations.Single(s => s.Entry.Id == t.Processor);
        var bay = _bays.Single(b => b.Entry.Id == t.Bay);
        root.AddComponent<Tutorial>(x =>
        {
            // A zone's arrow hangs from the zone: a zone later in its chain is not on sale yet, and its
            // arrow would point at bare floor until it is.
            x._partsBuyZoneArrow = Point("Parts Zone", Floor(partsZone.Entry.Pad), partsZone.Presenter.Transform);
            // The cast relies on BuildZone, which gives an UnlockableShopZone to zones that sell
            // something other than a room; the same holds for the spot zone below.
            x._FirstPartsUnoacker = (UnlockableShopZone)partsZone.Presenter.UnlockableObject;
            x._spotBuyZoneArrow = Point("Bay Zone", Floor(spotZone.Entry.Pad), spotZone.Presenter.Transform);
            x._FirstSpot = (UnlockableShopZone)spotZone.Presenter.UnlockableObject;
            x._deliveryZoneArrow = Point("Delivery", Floor(dock.Entry.Dock));
            x._player = playerStack;
            x._storageInZoneArrow = Point("Storage In", Floor(station.Entry.Input));
            x._storageInStackPresenter = station.Input.SelfStack;
            x._storageOutZoneArrow = Point("Storage Out", Floor(station.Entry.Output));
            x._storageOutStackPresenter = station.Output.SelfStack;
            x._spotArrow = Point("Bay", Floor(bay.Entry.Position));
            x._spot = bay.Spot;
            x._moneyArrow = Point("Cash", Floor(level.Cash.Point));
            x._currencyHolder = cash;
            x._cameraFollower = follower;
            // Looked up on the stack's own object, so the save presenter has to be added there
            // before this runs.
            x._playerSavePresenter = playerStack.GetComponent<PlayerSavePresenter>();
        });
    }
}
