using Assets.Source.Stack;
using Pitlane.Engine;

namespace Assets.Source.Stickmans;

/// <summary>Base of a walking figure: knows whether its hands are empty, from its <see cref="HandStateHandler"/>.</summary>
public class Mover : Behaviour
{
    private HandStateHandler? _stackHandler;

    public bool IsEmptyHand { get; private set; } = true;

    protected override void OnEnable()
    {
        _stackHandler = GetComponent<HandStateHandler>();
        if (_stackHandler is not null) _stackHandler.HandsStateChanged += SetHandState;
    }

    protected override void OnDisable()
    {
        if (_stackHandler is not null) _stackHandler.HandsStateChanged -= SetHandState;
    }

    protected void SetHandState(bool isEmptyHand) => IsEmptyHand = isEmptyHand;
}
