using Pitlane.Engine;

/// <summary>The menu's play control and the garage's way back.</summary>
public sealed class SceneManager2 : Behaviour
{
    /// <summary>Into the furthest garage open.</summary>
    public void Play()
    {
        Pitlane.Game.Garages.GarageProgress.Choose(Pitlane.Game.Garages.GarageProgress.Furthest());
        Runtime.Current.LoadScene(1);
    }

    public void Back() => Runtime.Current.LoadScene(0);
}
