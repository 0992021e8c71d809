using Pitlane.Engine;

/// <summary>The menu's play control and the garage's way back.</summary>
public sealed class SceneManager2 : Behaviour
{
    public void Play() => Runtime.Current.LoadScene(1);

    public void Back() => Runtime.Current.LoadScene(0);
}
