using System.CommandLine;
using System.CommandLine.Parsing;

namespace Velmora.App.Commands;

/// <summary>Command-line errors in the game's own words: a value that is not a number or not one of the choices says so plainly.</summary>
internal static class ParseErrors
{
    public static string Describe(ParseError error)
    {
        if (error.SymbolResult is OptionResult { Option: var option } result && result.Tokens.Count > 0 && IsTypeError(error.Message))
        {
            var type = Nullable.GetUnderlyingType(option.ValueType) ?? option.ValueType;
            if (type == typeof(int) || type == typeof(long)) return $"{option.Name} must be a whole number.";
            if (type == typeof(float) || type == typeof(double)) return $"{option.Name} must be a number.";
            if (type.IsEnum) return $"{option.Name} must be one of: {string.Join(", ", Enum.GetNames(type).Select(n => n.ToLowerInvariant()))}.";
        }
        return error.Message;
    }

    // System.CommandLine's wording for a value its type cannot take.
    private static bool IsTypeError(string message) => message.StartsWith("Cannot parse argument", StringComparison.Ordinal);
}
