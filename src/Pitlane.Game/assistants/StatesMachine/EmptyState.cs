namespace Assets.Source.AI.StatesMachine;

/// <summary>A state that does nothing when entered.</summary>
public class EmptyState : State
{
}
