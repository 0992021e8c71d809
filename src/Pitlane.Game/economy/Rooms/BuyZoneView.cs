using System.Globalization;
using Pitlane.Engine;
using Pitlane.Engine.UI;

/// <summary>The price label under a buy zone.</summary>
public class BuyZoneView : Behaviour
{
    internal Text? _currentCost;

    /// <summary>Shows the amount as a plain decimal integer.</summary>
    public void RenderCost(int value) => _currentCost!.Value = value.ToString(CultureInfo.InvariantCulture);

    public void Hide() => GameObject.SetActive(false);

    protected override void OnValidate() => Require(_currentCost, "_currentCost");
}
