using System.Text.RegularExpressions;

namespace Pitlane.Game.Content.Levels;

public static partial class LevelValidator
{
    /// <summary>What a save scope may be made of: it starts the keys the garage's own records are stored under.</summary>
    private static readonly Regex ScopePattern = new("^[a-z][a-z0-9-]*$", RegexOptions.CultureInvariant);

    private sealed partial class Check
    {
        /// <summary>
        /// The things that set one garage apart from the next: the save scope (no key of the level may
        /// fall inside another garage's records), the pacing band (a band that can be met: its bounds in
        /// order) and the ways a car can pay more (VIP cars, rush hours).
        /// </summary>
        private void Garage(LevelFile level)
        {
            if (level.SaveScope is { Length: > 0 } scope)
            {
                if (!ScopePattern.IsMatch(scope))
                    Error("saveScope", $"\"{scope}\" must be lower-case letters, digits and dashes, starting with a letter");
                foreach (var (path, key) in Keys(level))
                    if (key.StartsWith(scope + ".", StringComparison.Ordinal))
                        Error(path, $"\"{key}\" starts with the save scope \"{scope}.\", where the garage keeps its own records");
            }
            if (level.Pacing is { } p) Pacing(p);
            if (level.Customers?.Vip is { } vip)
            {
                const string at = "customers.vip";
                if (!(vip.Share > 0f && vip.Share <= 1f)) Error(at + ".share", $"must be above 0 and at most 1 (found {vip.Share})");
                if (!(vip.PayFactor > 1f)) Error(at + ".payFactor", $"must be above 1, or a VIP car would pay no more than any other (found {vip.PayFactor})");
                Positive(at + ".timeLimit", vip.TimeLimit);
                if (level.Customers.Timeout > 0f && vip.TimeLimit > level.Customers.Timeout)
                    Error(at + ".timeLimit", $"is longer than the {level.Customers.Timeout} s a car waits at all");
                Colour(at + ".color", vip.Color);
            }
            if (level.Customers?.Rush is { } rush)
            {
                const string at = "customers.rush";
                Positive(at + ".every", rush.Every);
                Positive(at + ".length", rush.Length);
                if (rush.Length >= rush.Every && rush.Every > 0f) Error(at + ".length", $"must be shorter than the {rush.Every} s between rushes");
                if (!(rush.PayFactor > 1f)) Error(at + ".payFactor", $"must be above 1, or a rush would pay no more (found {rush.PayFactor})");
            }
        }

        private void Pacing(PacingEntry p)
        {
            const string at = "pacing";
            Positive(at + ".firstUnlockMinutes", p.FirstUnlockMinutes);
            AtLeast(at + ".openingPurchases", p.OpeningPurchases, 1);
            AtLeast(at + ".minGapMinutes", p.MinGapMinutes, 0f);
            Positive(at + ".maxGapMinutes", p.MaxGapMinutes);
            Positive(at + ".maxFlatMinutes", p.MaxFlatMinutes);
            Positive(at + ".minTotalMinutes", p.MinTotalMinutes);
            AtLeast(at + ".hireSpeedup", p.HireSpeedup, 0f);
            if (p.MaxGapMinutes < p.MinGapMinutes) Error(at + ".maxGapMinutes", $"is below minGapMinutes ({p.MinGapMinutes})");
            if (p.MaxTotalMinutes < p.MinTotalMinutes) Error(at + ".maxTotalMinutes", $"is below minTotalMinutes ({p.MinTotalMinutes})");
            if (p.HireSpeedup >= 1f) Error(at + ".hireSpeedup", $"is a share of the run without hires and must be below 1 (found {p.HireSpeedup})");
        }

        /// <summary>Every key the level names for its saved records, with where it stands.</summary>
        private static IEnumerable<(string Path, string Key)> Keys(LevelFile level)
        {
            var chains = level.Chains ?? [];
            for (var c = 0; c < chains.Count; c++)
                for (var z = 0; z < (chains[c]?.Zones?.Count ?? 0); z++)
                    if (chains[c].Zones[z]?.Guid is { Length: > 0 } guid) yield return ($"chains[{c}].zones[{z}].guid", guid);
            if (level.Assistants is not { } a) yield break;
            if (a.PlayerSaves is { Length: > 0 }) yield return ("assistants.playerSaves", a.PlayerSaves);
            if (a.AssistantSaves is { Length: > 0 }) yield return ("assistants.assistantSaves", a.AssistantSaves);
            for (var i = 0; i < (a.HireStands?.Count ?? 0); i++)
                if (a.HireStands![i]?.Guid is { Length: > 0 } guid) yield return ($"assistants.hireStands[{i}].guid", guid);
        }
    }
}
