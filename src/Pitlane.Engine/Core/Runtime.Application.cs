namespace Pitlane.Engine;

// The application's focus and quitting, told to every live behaviour.
public sealed partial class Runtime
{
    /// <summary>The window gained or lost focus: tells every live behaviour.</summary>
    public void SetApplicationFocus(bool hasFocus)
    {
        if (HasFocus == hasFocus) return;
        HasFocus = hasFocus;
        MakeCurrent();
        foreach (var b in LiveBehaviours())
        {
            Call(b, x => x.CallOnApplicationFocus(hasFocus));
            Call(b, x => x.CallOnApplicationPause(!hasFocus));
        }
    }

    /// <summary>Asks the host to end the program after this frame; tells every live behaviour.</summary>
    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        foreach (var b in LiveBehaviours()) Call(b, static x => x.CallOnApplicationQuit());
    }

    private List<Behaviour> LiveBehaviours()
    {
        var list = new List<Behaviour>();
        for (var i = 0; i < _objects.Count; i++)
        {
            if (_objects[i] is not { ActiveInHierarchy: true } go) continue;
            foreach (var c in go.Components)
                if (c is Behaviour { Live: true } b) list.Add(b);
        }
        return list;
    }
}
