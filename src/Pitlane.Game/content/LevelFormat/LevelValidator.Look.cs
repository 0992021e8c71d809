using System.Reflection;

namespace Pitlane.Game.Content.Levels;

public static partial class LevelValidator
{
    private sealed partial class Check
    {
        /// <summary>
        /// Every look section by the same rules, read off its members: a text is a colour (or, marked
        /// <see cref="ShownTextAttribute"/>, a text that must not be blank); a number must be more than 0
        /// unless marked <see cref="ShareAttribute"/> (0 to 1) or <see cref="AtLeastAttribute"/>; a whole
        /// number is at least 0 unless marked; a size has every number above 0 (a place, marked
        /// <see cref="PlaceAttribute"/>, may hold any); a section within, or each in a list, is read the same way. The
        /// particle presets keep their own rules; the few rules between two members stand after the walk.
        /// </summary>
        private void Look(object section, string at)
        {
            foreach (var property in section.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance))
            {
                var path = at + "." + Camel(property.Name);
                var least = property.GetCustomAttribute<AtLeastAttribute>()?.Value;
                switch (property.GetValue(section))
                {
                    case null: break; // missing: the shape pass has said so
                    case ParticlesLook particles: Particles(particles); break;
                    case string text when property.IsDefined(typeof(ShownTextAttribute)):
                        if (string.IsNullOrWhiteSpace(text)) Error(path, "is empty");
                        break;
                    case string colour: Colour(path, colour); break;
                    case float number when property.IsDefined(typeof(ShareAttribute)): Share(path, number); break;
                    case float number when least is { } min: AtLeast(path, number, min); break;
                    case float number: Positive(path, number); break;
                    case int whole: AtLeast(path, whole, (int)(least ?? 0f)); break;
                    case float[] when property.IsDefined(typeof(PlaceAttribute)): break;
                    case float[] size: PositiveVector(path, size); break;
                    case bool: break;
                    case System.Collections.IList list:
                        for (var i = 0; i < list.Count; i++)
                            if (list[i] is { } item) Look(item, $"{path}[{i}]");
                        break;
                    case var inner when inner.GetType().Namespace == typeof(LevelLook).Namespace: Look(inner, path); break;
                }
            }
        }

        /// <summary>The look's rules between members, and its limits beyond a plain range.</summary>
        private void LookLimits(LevelLook look)
        {
            if (look.Car is { } car && car.MaxSteer >= 80f) Error("look.car.maxSteer", $"is {Num(car.MaxSteer)}; a wheel turns less than 80 degrees");
            if (look.Rewards is not { } rewards) return;
            if (rewards.Coins > 32) Error("look.rewards.coins", $"is {rewards.Coins}; at most 32 fly at once");
            if (rewards.BurstMax < rewards.BurstMin) Error("look.rewards.burstMax", $"is {rewards.BurstMax}; below burstMin {rewards.BurstMin}");
            if (rewards.BurstMax > 256) Error("look.rewards.burstMax", $"is {rewards.BurstMax}; at most 256 sparks in a burst");
            if (rewards.PunchMax < rewards.PunchMin) Error("look.rewards.punchMax", $"is {rewards.PunchMax}; below punchMin {rewards.PunchMin}");
            if (rewards.Confetti > 256) Error("look.rewards.confetti", $"is {rewards.Confetti}; at most 256 pieces");
        }
    }
}
