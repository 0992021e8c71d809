/*
 * Holds one wheel piece's category, index and references to its background, icon and amount text.
 */
using Pitlane.Engine;
using Pitlane.Engine.UI;

namespace FortuneWheel;

/// <summary>One piece on screen.</summary>
public sealed class PieceObject : Behaviour
{
    public Image? backgroundImage;
    public Image? rewardIcon;
    public Text? rewardAmount;
    public RewardEnum rewardCategory;
    public int index;
}
