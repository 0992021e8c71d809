using Pitlane.Engine;
using Tarvo.IdleGame;

namespace Assets.Source.Stack;

/// <summary>Tells a walker when its hands become empty (true) or full (false), from its stack view.</summary>
public class HandStateHandler : Behaviour
{
    internal StackView? _stackView;

    public event Action<bool>? HandsStateChanged;

    protected override void OnValidate() => Require(_stackView, "_stackView");

    protected override void OnEnable()
    {
        _stackView!.Fill += OnFill;
        _stackView.Empty += OnEmpty;
    }

    protected override void OnDisable()
    {
        _stackView!.Fill -= OnFill;
        _stackView.Empty -= OnEmpty;
    }

    private void OnFill() => HandsStateChanged?.Invoke(false);

    private void OnEmpty() => HandsStateChanged?.Invoke(true);
}
