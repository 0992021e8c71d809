using Pitlane.Engine.UI;

namespace Pitlane.Engine.Tests.UI;

public class ClosablePanelTests
{
    private readonly UIScene _scene = new();

    private ClosablePanel Panel(string name)
    {
        var panel = _scene.Panel(name, _scene.Canvas.Transform, 0, 0, 100, 100).GameObject.AddComponent<ClosablePanel>();
        panel.GameObject.SetActive(false);
        return panel;
    }

    // Escape goes down on one frame and up on the next; the returned flag is whether some panel took it.
    private bool Escape()
    {
        _scene.Runtime.Input.SetKey(Key.Escape, true);
        _scene.Step();
        var taken = ClosablePanel.AnyShowingThisFrame(_scene.Runtime);
        _scene.Runtime.Input.SetKey(Key.Escape, false);
        _scene.Step();
        return taken;
    }

    private static string Showing(params ClosablePanel[] panels) =>
        string.Join(",", panels.Where(p => p.GameObject.ActiveSelf).Select(p => p.Name));

    [Fact]
    public void Escape_closes_the_panel_shown_last_one_per_press_and_is_left_alone_once_none_shows()
    {
        var (a, b, c) = (Panel("a"), Panel("b"), Panel("c"));
        var closed = new List<string>();
        foreach (var p in new[] { a, b, c }) p.Closed += () => closed.Add(p.Name);
        // Shown in the order b, a, c, then b hidden and shown again: b is the newest, then c, then a.
        b.GameObject.SetActive(true);
        a.GameObject.SetActive(true);
        c.GameObject.SetActive(true);
        b.GameObject.SetActive(false);
        b.GameObject.SetActive(true);
        _scene.Step();

        Assert.True(Escape());
        Assert.Equal("a,c", Showing(a, b, c));
        Assert.True(Escape());
        Assert.Equal("a", Showing(a, b, c));
        Assert.True(Escape());
        Assert.Equal("", Showing(a, b, c));
        Assert.Equal(["b", "c", "a"], closed);
        Assert.False(Escape()); // nothing shows: the press is free for the pause menu
    }

    [Fact]
    public void The_close_control_and_Escape_close_the_same_way()
    {
        var panel = Panel("p");
        var x = _scene.Button("x", panel.Transform, 0, 0, 20, 20);
        panel.CloseButton = x;
        var closed = 0;
        panel.Closed += () => closed++;

        panel.GameObject.SetActive(true);
        x.Press();
        panel.GameObject.SetActive(true);
        Escape();
        // Hidden by its owner rather than closed by the player: no Closed.
        panel.GameObject.SetActive(true);
        panel.GameObject.SetActive(false);
        Assert.Equal((false, 2), (panel.GameObject.ActiveSelf, closed));
    }
}
