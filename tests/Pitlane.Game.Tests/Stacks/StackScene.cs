using System.Numerics;
using Pitlane.Engine;
using Tarvo.IdleGame;
using Tarvo.IdleGame.Model;

namespace Pitlane.Game.Tests.Stacks;

/// <summary>Builds stacks and items for tests, in a headless runtime stepped at 60 fps.</summary>
internal sealed class StackScene
{
    public const float Frame = 1f / 60f;

    public readonly HeadlessHost Host = new();

    /// <summary>Error lines logged on this test's thread (the engine logs what callbacks throw).</summary>
    public readonly List<string> Errors = new();

    public StackScene()
    {
        var thread = Environment.CurrentManagedThreadId;
        Log.Logged += entry =>
        {
            if (entry.Level == LogLevel.Error && Environment.CurrentManagedThreadId == thread) Errors.Add(entry.Message);
        };
    }

    public static readonly StackableObjectTemplate[] Items =
        Enumerable.Range(0, 4).Select(layer => new StackableObjectTemplate($"item{layer}", layer, new Vector3(0f, 90f, 0f),
            PrimitiveShape.Box, Color.White, new Vector3(0.4f))).ToArray();

    public StackableObject Item(int layer, Vector3 position = default) => Items[layer].Instantiate(position).Stackable;

    /// <summary>A stack with a view of the given kind on <paramref name="owner"/> (a new object when null).</summary>
    public T Stack<T, TView>(int capacity, int mask = -1, Action<TView>? configureView = null, GameObject? owner = null, Vector3 position = default)
        where T : StackPresenter, new()
        where TView : StackView, new()
    {
        owner ??= new GameObject("stack");
        owner.Transform.Position = position;
        var container = new GameObject("container", owner.Transform).Transform;
        var view = owner.AddComponent<TView>(v =>
        {
            v._container = container;
            configureView?.Invoke(v);
        });
        return owner.AddComponent<T>(p =>
        {
            p._view = view;
            p._capacity = capacity;
            p._stackableTypes = new StackableLayerMask(mask);
        });
    }

    public StackPresenter Box(int capacity, int mask = -1, Action<BoxStackView>? configure = null, GameObject? owner = null, Vector3 position = default) =>
        Stack<StackPresenter, BoxStackView>(capacity, mask, configure, owner, position);

    public void Run(int frames) => Host.Run(frames, Frame);

    /// <summary>Local positions of the stack's items, in stack order.</summary>
    public static Vector3[] Positions(StackPresenter stack) => stack.Data.Select(s => Round(s.View.LocalPosition)).ToArray();

    public static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));
}
