using Pitlane.Engine;
using Tarvo.IdleGame;

namespace Assets.Source.AI.StatesMachine;

/// <summary>Takes the oldest item off a stack and destroys it when entered; an empty stack is left alone.</summary>
public class RemoveDetail : State
{
    internal StackPresenter? _stackPresenter;

    protected override void OnValidate()
    {
        base.OnValidate();
        Require(_stackPresenter, "_stackPresenter");
    }

    protected override void OnEnable()
    {
        var stack = _stackPresenter!;
        if (stack.Count == 0) return;
        var item = stack.RemoveAt(0);
        Destroy(item.View.GameObject);
    }
}
