using Assets.Source.Spots;
using Pitlane.Engine;
using Tarvo.IdleGame;

namespace Assets.Source.AI.StatesMachine;

/// <summary>Resolves the names a porter machine uses to the scene's objects; null when there is none of that name.</summary>
public interface IPorterScene
{
    Transform? Point(string name);
    StackPresenter? Stack(string name);
    Spot? Spot(string name);
}

/// <summary>The names a porter machine may use, known before the scene is built (from a level file).</summary>
public interface IPorterNames
{
    bool HasPoint(string name);
    bool HasStack(string name);
    bool HasSpot(string name);
}
