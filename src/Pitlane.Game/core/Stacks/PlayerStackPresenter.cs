namespace Tarvo.IdleGame;

/// <summary>The stack a carrier (the player or an assistant) has on its body; found by its type.</summary>
public class PlayerStackPresenter : StackPresenter
{
}
