using System.Diagnostics;
using System.Globalization;
using Pitlane.Desktop;
using Pitlane.Engine;

namespace Pitlane.Bench.Desktop;

/// <summary>
/// The frames a player sees on a scene change: the game opened as the desktop program opens it (its
/// session: preferences, embedded server, online layer) in the window, uncapped, from a fresh data
/// directory. On the menu it waits, then presses PLAY (the menu's own play call), waits in the garage,
/// goes back with MENU, and again, <c>trips</c> times. Each frame is timed from one Update of a driver
/// kept across loads to the next (the whole frame: step, build, draw). For every change it prints the
/// worst frame of the 60 from the press on, the time from the press to the first frame of the new
/// scene, and the median frame of the 60 before the press; and the menu's own frames before the first
/// press (median and worst, its first frame left out). Budget: no frame over 50 ms.
/// With <c>cards</c> the save has every garage open (each zone of all but the last paid) and each PLAY
/// presses the level chooser's cards in turn, the first garage's first: the furthest garage, the one
/// the warm-up builds, comes last, so each garage's first entry is measured.
/// Args: [trips=3] [wait=FRAMES (150)] [cards].
/// </summary>
public sealed class SceneChangeBenchmark : IBenchmark
{
    public string Name => "scene-change";
    public string Description => "worst frame of the first PLAY and of later trips menu <-> garage, in the window";

    public int Run(string[] args)
    {
        var trips = 3;
        var wait = 150;
        var cards = false;
        foreach (var a in args)
        {
            if (a == "cards") cards = true;
            else if (a.StartsWith("wait=", StringComparison.Ordinal)) wait = int.Parse(a[5..], CultureInfo.InvariantCulture);
            else trips = int.Parse(a, CultureInfo.InvariantCulture);
        }
        if (!Pitlane.Bench.Render.BenchDisplay.TryOpen("scene-change", out var xvfb)) return 1;
        var data = Directory.CreateTempSubdirectory("pitlane-bench-scenes-").FullName;
        try
        {
            var options = DesktopOptions.Parse(["--scene", "0", "--bench", "--frames", "1000000", "--data-dir", data], out var error)!;
            using var session = DesktopSession.Open(options, out _, out error);
            if (session is null)
            {
                Console.WriteLine("scene-change: " + error);
                return 1;
            }
            var runtime = session.Host.Runtime;
            if (cards) OpenEveryGarage(runtime);
            Driver? driver = null;
            runtime.SceneLoaded += _ =>
            {
                if (driver is not null) return;
                using var scope = runtime.BeginBuild();
                var go = new GameObject("Scene change driver");
                GameObject.DontDestroyOnLoad(go);
                driver = go.AddComponent<Driver>(d => { d.Trips = trips; d.Wait = wait; d.Cards = cards; });
            };
            var exit = session.Host.Run();
            if (exit != 0 || driver is null || driver.Changes.Count < 2 * trips)
            {
                Console.WriteLine($"scene-change: the run ended early (exit {exit}, {driver?.Changes.Count ?? 0} changes)");
                return 1;
            }
            Report(driver);
            return 0;
        }
        finally
        {
            xvfb?.Dispose();
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>Pays every zone of each garage but the last, so the level chooser opens them all.</summary>
    private static void OpenEveryGarage(Runtime runtime)
    {
        runtime.MakeCurrent();
        var shipped = Pitlane.Game.Garages.GarageCatalogue.Shipped;
        for (var i = 0; i < shipped.Count - 1; i++)
            foreach (var chain in shipped[i].Chains)
                foreach (var zone in chain.Zones)
                {
                    var record = new Tarvo.IdleGame.Model.BuyZone(zone.Price, zone.Guid);
                    record.ReduceCost(zone.Price, zone.Price);
                    record.Save();
                }
        Preferences.Current.Save();
    }

    private static void Report(Driver d)
    {
        double Ms(int from, int to) => (d.Stamps[to] - d.Stamps[from]) * 1000.0 / Stopwatch.Frequency;
        var worstOfAll = 0.0;
        Console.WriteLine("change              worst frame   press->new scene   frame before (median)");
        foreach (var (name, press, arrived) in d.Changes)
        {
            var end = Math.Min(d.Stamps.Count - 1, press + 60);
            var worst = Enumerable.Range(press, end - press).Max(i => Ms(i, i + 1));
            var before = Enumerable.Range(Math.Max(0, press - 60), Math.Min(60, press)).Select(i => Ms(i, i + 1)).Order().ToList();
            worstOfAll = Math.Max(worstOfAll, worst);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{name,-18} {worst,9:F1} ms {Ms(press, arrived),14:F1} ms {before[before.Count / 2],14:F1} ms{(worst > 50 ? "  OVER 50 ms" : "")}"));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"worst frame of any change: {worstOfAll:F1} ms (budget 50 ms)"));
        // What the menu's own frames cost meanwhile (the garage's warm-up runs beside them), its first frame left out.
        var firstPress = d.Changes[0].Press;
        var menu = Enumerable.Range(1, Math.Max(1, firstPress - 1)).Select(i => Ms(i, i + 1)).Order().ToList();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"menu before the first PLAY, frames 2-{firstPress}: median {menu[menu.Count / 2]:F1} ms, worst {menu[^1]:F1} ms"));
    }

    /// <summary>Presses PLAY and MENU in turn and stamps every frame.</summary>
    private sealed class Driver : Behaviour
    {
        public int Trips;
        public int Wait;
        public bool Cards;
        public readonly List<long> Stamps = new(4096);
        public readonly List<(string Name, int Press, int Arrived)> Changes = new();
        private int _since;
        private int _press = -1;
        private int _from;
        private int _made;
        private int _plays;
        private int _card;

        protected override void Update()
        {
            var runtime = GameObject.Runtime;
            Stamps.Add(Stopwatch.GetTimestamp());
            var frame = Stamps.Count - 1;
            if (_press >= 0 && runtime.ActiveSceneIndex != _from)
            {
                _made++;
                Changes.Add((_from == DesktopScenes.MainMenu ? PlayName() : "MENU (back)", _press, frame));
                _press = -1;
                _since = 0;
            }
            if (_press >= 0 || ++_since < Wait) return;
            if (Changes.Count >= 2 * Trips)
            {
                runtime.Quit();
                return;
            }
            // The controls' own calls: PLAY on the menu, MENU in the garage.
            var scenes = runtime.FindObjectOfType<SceneManager2>();
            if (scenes is null) return;
            _from = runtime.ActiveSceneIndex;
            _press = frame;
            if (_from != DesktopScenes.MainMenu) scenes.Back();
            else if (!Cards) scenes.Play();
            else
            {
                // What a card does: choose its garage, then build the garage scene.
                _card = _plays++ % Pitlane.Game.Garages.GarageCatalogue.Shipped.Count;
                Pitlane.Game.Garages.GarageProgress.Choose(_card);
                runtime.LoadScene(DesktopScenes.Garage);
            }
        }

        private string PlayName()
        {
            if (!Cards) return _made == 1 ? "first PLAY" : "PLAY again";
            var name = Pitlane.Game.Garages.GarageCatalogue.Shipped[_card].Name;
            return "card " + (name.Length > 12 ? name[..12] : name);
        }
    }
}
