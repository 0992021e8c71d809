namespace Assets.Source.AI.StatesMachine;

/// <summary>Always fires at once: its state is passed through.</summary>
public class GoToStateTransition : Transition
{
    protected override void OnEnabled() => NeedTransit = true;
}
