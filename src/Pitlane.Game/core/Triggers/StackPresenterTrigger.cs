namespace Tarvo.IdleGame;

/// <summary>The attachable trigger that reports carriers (objects with a <see cref="StackPresenter"/>).</summary>
public class StackPresenterTrigger : Trigger<StackPresenter>
{
}
