using Pitlane.Engine;

namespace Tarvo.IdleGame;

/// <summary>
/// Marks the player's body for the player-only triggers and every <c>Trigger&lt;PlayerCollision&gt;</c>.
/// Sits next to the body's collision shape. The cash pickup builds on this mark.
/// </summary>
public class PlayerCollision : Behaviour
{
}
