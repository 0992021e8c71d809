using System.ComponentModel.DataAnnotations;
using System.Globalization;
using System.Reflection;
using Microsoft.Extensions.Configuration;

namespace Pitlane.Desktop;

/// <summary>
/// Binds one section of the settings onto an object with the configuration binder's conversions, one
/// property at a time, so that a bad value costs only itself: a value that does not convert, or lies
/// outside the property's <see cref="RangeAttribute"/>, is reported on standard error and the object's
/// own value kept, instead of the game refusing to start. An empty value counts as not set.
/// </summary>
public static class SettingsSection
{
    public static T Bind<T>(IConfiguration configuration, string section, T target) where T : class
    {
        var s = configuration.GetSection(section);
        foreach (var p in typeof(T).GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (p.SetMethod is not { IsPublic: true } || p.GetIndexParameters().Length > 0) continue;
            var raw = s[p.Name];
            if (string.IsNullOrEmpty(raw)) continue;
            var range = p.GetCustomAttribute<RangeAttribute>();
            object? value;
            try
            {
                value = s.GetValue(p.PropertyType, p.Name);
            }
            catch (InvalidOperationException)
            {
                Reject(s, p, raw, range, target);
                continue;
            }
            if (range is not null && !range.IsValid(value))
            {
                Reject(s, p, raw, range, target);
                continue;
            }
            p.SetValue(target, value);
        }
        return target;
    }

    private static void Reject(IConfigurationSection s, PropertyInfo p, string raw, RangeAttribute? range, object target)
    {
        var type = Nullable.GetUnderlyingType(p.PropertyType) ?? p.PropertyType;
        var expected = type == typeof(bool) ? "true or false"
            : type == typeof(int) || type == typeof(long) ? "a whole number"
            : "a " + type.Name;
        if (range is not null) expected += string.Create(CultureInfo.InvariantCulture, $" in [{range.Minimum}, {range.Maximum}]");
        var fallback = Convert.ToString(p.GetValue(target), CultureInfo.InvariantCulture);
        Console.Error.WriteLine($"setting {s.Path}:{p.Name} = '{raw}' is not {expected}; using {fallback}");
    }
}
