using Tarvo.IdleGame;

/// <summary>The attachable form of a trigger that reports the player's body.</summary>
public class PlayerCollisionTrigger : Trigger<PlayerCollision>
{
}
