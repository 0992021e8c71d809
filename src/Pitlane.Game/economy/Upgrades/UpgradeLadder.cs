using System.Globalization;

/// <summary>
/// Authoring checks of an upgrade ladder, for the level validator: levels run 1, 2, 3 … in list order
/// (a gap could never be climbed past) and every price is positive (the cash refuses 0 or less).
/// </summary>
public static class UpgradeLadder
{
    /// <summary>Every fault as "path[i].field: reason".</summary>
    public static List<string> Validate(IReadOnlyList<Upgrade> steps, string path)
    {
        var errors = new List<string>();
        for (var i = 0; i < steps.Count; i++)
        {
            var step = steps[i];
            if (step.Level != i + 1)
                errors.Add(string.Format(CultureInfo.InvariantCulture, "{0}[{1}].level: {2}, expected {3} (levels run 1, 2, 3 … in order)", path, i, step.Level, i + 1));
            if (step.Price <= 0)
                errors.Add(string.Format(CultureInfo.InvariantCulture, "{0}[{1}].price: {2}, must be positive", path, i, step.Price));
        }
        return errors;
    }
}
