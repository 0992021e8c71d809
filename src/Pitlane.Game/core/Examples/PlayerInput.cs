using System.Numerics;
using Pitlane.Engine;

namespace Tarvo.IdleGame.Examples;

/// <summary>A source of a walking direction: x to the right, y forward, each from −1 to 1.</summary>
public abstract class PlayerInput : Behaviour
{
    public abstract Vector2 Direction { get; }
}
