using System.Numerics;
using Assets.Source.UI;
using Pitlane.Engine;
using Pitlane.Engine.UI;
using Tarvo.IdleGame;
using static Pitlane.Game.Scenes.Garage.LevelValues;

namespace Pitlane.Game.Scenes.Garage;

// The cash: where cars pay, where the notes land, the starting heap, and the queue sign that counts payers.
internal sealed partial class GarageBuilder
{
    private MoneySpawner _cashPoint = null!;
    private CashTrigger _cashTrigger = null!;
    private StartMoney _startingCash = null!;
    private QueueCounter _queue = null!;

    private void BuildCash()
    {
        var cash = level.Cash;
        // The pick-up volume is wider than the note: stepping onto the cash point collects every pile on it.
        var note = new MoneyTemplate("Banknote", cash.PieceValue, V3(cash.PickupSize), root =>
        {
            SceneKit.Shape("Note", PrimitiveShape.Box, V3(Look.Cash.Note.At), V3(Look.Cash.Note.Size), Colour(Look.Cash.NoteColor), root.Transform);
            SceneKit.Shape("Note Band", PrimitiveShape.Box, V3(Look.Cash.Band.At), V3(Look.Cash.Band.Size), Colour(Look.Cash.BandColor), root.Transform, shadows: false);
        });

        var point = new GameObject("Cash Point");
        point.Transform.Position = Floor(cash.Point);
        var columns = (int)cash.DropGrid[0];
        var rows = (int)cash.DropGrid[1];
        var drops = new List<Transform>();
        for (var r = 0; r < rows; r++)
            for (var c = 0; c < columns; c++)
            {
                var drop = new GameObject("Drop Point", point.Transform);
                drop.Transform.LocalPosition = new Vector3((c - (columns - 1) / 2f) * cash.DropSpacing, 0f, (r - (rows - 1) / 2f) * cash.DropSpacing);
                drops.Add(drop.Transform);
            }
        var markSize = new Vector3(columns * cash.DropSpacing + 0.3f, 0.02f, rows * cash.DropSpacing + 0.3f);
        SceneKit.FloorMark("Cash Point Mark", point.Transform, markSize, Colour(Look.Cash.MarkColor), Marks);
        // Notes fly from the road, where the car paid, over the wall onto the piles.
        var launch = new GameObject("Cash Launch");
        launch.Transform.Position = new Vector3(cash.Trigger[0], 1f, cash.Point[1]);
        _cashPoint = point.AddComponent<MoneySpawner>(s =>
        {
            s._moneyTemplate = note;
            s._points = drops.ToArray();
            s._maxCount = cash.PileCapacity;
            s._launchPoint = launch.Transform;
            s._flightTime = cash.FlightTime;
            s._arcHeight = cash.ArcHeight;
            s._pileStep = cash.PileStep;
            s._delayForStopMoney = cash.SettleTime;
        });
        // Stepping anywhere on the mark takes the whole pile.
        var sweep = new GameObject("Cash Point Sweep", point.Transform);
        var sweepTrigger = SceneKit.TriggerVolume<PlayerCollisionTrigger>(sweep, new Vector3(markSize.X, 1.5f, markSize.Z));
        sweep.AddComponent<CashPointSweep>(s =>
        {
            s._spawner = _cashPoint;
            s._trigger = sweepTrigger;
        });

        var trigger = new GameObject("Cash Trigger");
        trigger.Transform.Position = Floor(cash.Trigger);
        var size = V3(cash.TriggerSize);
        trigger.AddComponent<BoxCollider>(c =>
        {
            c.Size = size;
            c.Center = new Vector3(0f, size.Y / 2f, 0f);
            c.IsTrigger = true;
        });
        _cashTrigger = trigger.AddComponent<CashTrigger>(t => t._moneySpawn = _cashPoint);

        // The starting heap: a neat stack of notes the player picks up on the first run.
        var heap = new GameObject("Starting Cash");
        heap.Transform.Position = Floor(cash.StartingHeap);
        var pieces = new Money[cash.StartingPieces];
        for (var i = 0; i < pieces.Length; i++)
        {
            // Two layers of notes in a loose fan, so the heap reads as money from afar.
            var layer = i / 6;
            var slot = i % 6;
            var at = Floor(cash.StartingHeap, 0.02f + layer * cash.PileStep) + new Vector3((slot % 3 - 1) * 0.68f + layer * 0.2f, 0f, (slot / 3) * 0.4f - 0.2f);
            pieces[i] = runtime.Instantiate(note.Template, at, Quaternion.Identity, heap.Transform).GetComponent<Money>()!;
        }
        _startingCash = heap.AddComponent<StartMoney>(m =>
        {
            m._heap = pieces;
            m._saveKey = _keys.StartingCash;
        });
    }

    /// <summary>
    /// The hint over the starting heap: a cash badge that pulses until the player steps onto the heap,
    /// and is not built into the scene again once the player's record says the tutorial is done.
    /// </summary>
    private void BuildStartingCashHint(PlayerSavePresenter playerSave)
    {
        var cash = level.Cash;
        // Nothing to point at once every starting note has been taken, in this run or an earlier one.
        if (cash.HintHeight <= 0f || runtime.Preferences.GetInt(StartMoney.StartDeactivatingMoneyKey) >= cash.StartingPieces) return;
        var hint = new GameObject("Starting Cash Hint", _startingCash.Transform);
        hint.Transform.LocalPosition = Vector3.Zero;
        hint.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(2.4f, 2f, 1.4f);
            c.Center = new Vector3(0f, 1f, 0f);
            c.IsTrigger = true;
        });
        var board = SceneKit.WorldPanel("Hint Board", hint.Transform, new Vector3(0f, cash.HintHeight, 0f), new Vector2(120f, 120f), level.Camera.Pitch);
        var badge = UIElements.CreateElement("Hint Image", board.Transform).StretchToParent();
        var image = badge.GameObject.AddComponent<Image>(i =>
        {
            i.Icon = "CashHint";
            i.RaycastTarget = false;
        });
        board.GameObject.AddComponent<ImageAnimator>(a =>
        {
            a._maxScale = new Vector3(1.2f);
            a._minScale = Vector3.One;
            a._scaleTime = 0.5f;
        });
        hint.AddComponent<StartMoneyStack>(h =>
        {
            h._playerSave = playerSave;
            h._image = image;
        });
    }

    /// <summary>The sign at the entrance: a post and a board facing the camera that counts the cars waiting outside.</summary>
    private void BuildQueueSign()
    {
        var sign = new GameObject("Queue Sign");
        sign.Transform.Position = Floor(level.Queue.Sign);
        SceneKit.Shape("Sign Post", PrimitiveShape.Cylinder, V3(Look.Cash.CounterPost.At), V3(Look.Cash.CounterPost.Size), Colour(Look.Machine), sign.Transform);
        var board = SceneKit.WorldPanel("Queue Board", sign.Transform, new Vector3(0f, Look.Details.QueueBoardHeight, 0f), Flat(Look.Cash.CounterSize), level.Camera.Pitch);
        var background = UIElements.CreateElement("Background", board.Transform).StretchToParent();
        background.GameObject.AddComponent<Image>(i =>
        {
            i.Icon = "Rounded";
            i.Color = Colour(Look.Cash.CounterBoard);
            i.RaycastTarget = false;
        });
        var caption = UIElements.CreateElement("Caption", board.Transform).Place(new Vector2(0.5f, 1f), new Vector2(190f, 40f), new Vector2(0f, -10f));
        caption.GameObject.AddComponent<Text>(t =>
        {
            t.Value = "QUEUE";
            t.FontSize = 40f;
            t.Bold = true;
            t.Color = Colour(Look.Cash.CounterText);
        });
        var count = UIElements.CreateElement("Count", board.Transform).Place(new Vector2(0.5f, 0f), new Vector2(190f, 80f), new Vector2(0f, 12f));
        var text = count.GameObject.AddComponent<Text>(t =>
        {
            t.FontSize = 64f;
            t.Bold = true;
            t.Color = Colour(Look.Cash.CounterText);
        });
        sign.AddComponent<QueueTimer>(t => t._duration = level.Queue.Timer);
        _queue = sign.AddComponent<QueueCounter>(q => q._cashTrigger = _cashTrigger);
        sign.AddComponent<QueueLenghtDisplay>(d => d._text = text);
    }
}
