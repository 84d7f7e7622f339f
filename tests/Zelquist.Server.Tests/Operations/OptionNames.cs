using System.Reflection;
using Zelquist.Server.Hosting;

namespace Zelquist.Server.Tests.Operations;

/// <summary>
/// The configuration paths the server's options bind, found by reflection over <see cref="GameServerOptions"/>:
/// an environment name "Zelquist__Network__MaxSocketsPerAddress" is the path Network:MaxSocketsPerAddress.
/// </summary>
public static class OptionNames
{
    public const string Prefix = GameServerOptions.Section + "__";

    /// <summary>Whether the binder would put this environment name into some option.</summary>
    public static bool Binds(string environmentName)
    {
        if (!environmentName.StartsWith(Prefix, StringComparison.Ordinal)) return false;
        var path = environmentName[Prefix.Length..].Split("__");
        return Binds(typeof(GameServerOptions), path, 0);
    }

    private static bool Binds(Type type, string[] path, int at)
    {
        if (at == path.Length) return true;
        // A dictionary takes any key; a list any index; then its values' type goes on.
        if (Dictionary(type) is { } values) return Binds(values, path, at + 1);
        if (Element(type) is { } element) return int.TryParse(path[at], out _) && Binds(element, path, at + 1);
        var property = type.GetProperty(path[at], BindingFlags.Public | BindingFlags.Instance | BindingFlags.IgnoreCase);
        if (property is null || property.GetMethod is null || (property.SetMethod is null && IsLeaf(property.PropertyType))) return false;
        var next = Nullable.GetUnderlyingType(property.PropertyType) ?? property.PropertyType;
        return at + 1 == path.Length ? true : !IsLeaf(next) && Binds(next, path, at + 1);
    }

    private static bool IsLeaf(Type type) =>
        type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal) || type == typeof(TimeSpan)
        || (Nullable.GetUnderlyingType(type) is { } inner && IsLeaf(inner));

    private static Type? Dictionary(Type type) =>
        type.IsGenericType && type.GetGenericArguments() is [var key, var value] && key == typeof(string)
        && typeof(System.Collections.IEnumerable).IsAssignableFrom(type) && type.Name.Contains("Dictionary", StringComparison.Ordinal)
            ? value : null;

    private static Type? Element(Type type) =>
        type.IsArray ? type.GetElementType()
        : type.IsGenericType && type != typeof(string) && type.GetGenericArguments() is [var item]
          && typeof(System.Collections.IEnumerable).IsAssignableFrom(type) ? item : null;
}
