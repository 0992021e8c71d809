namespace Assets.Source.AI.StatesMachine;

/// <summary>A named waiting state: its transitions look for the work.</summary>
public class FindSpotState : State
{
}
