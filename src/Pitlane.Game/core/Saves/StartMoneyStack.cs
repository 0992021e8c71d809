using Pitlane.Engine;
using Pitlane.Engine.UI;

namespace Tarvo.IdleGame;

/// <summary>
/// The hint over the starting cash: switched off when the player steps onto the pile, and gone for
/// good once the player's record says the tutorial is done.
/// </summary>
public class StartMoneyStack : Trigger<PlayerCollision>
{
    internal PlayerSavePresenter? _playerSave;
    internal Image? _image;

    protected override void OnValidate()
    {
        base.OnValidate();
        Require(_playerSave, "_playerSave");
        Require(_image, "_image");
    }

    protected override void OnEnable()
    {
        if (_playerSave is not null) _playerSave.Loaded += OnLoaded;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (_playerSave is not null) _playerSave.Loaded -= OnLoaded;
    }

    protected override void OnEnter(PlayerCollision other)
    {
        if (_image is not null) _image.Enabled = false;
    }

    private void OnLoaded()
    {
        if (_playerSave!.IsTutorialCompleted) GameObject.SetActive(false);
    }
}
