/*
 * Turns a JsonException into one short phrase giving place and cause. Describe builds the place
 * from the exception's line and path; What finds the cause by matching the message text, and Kind
 * words the expected type. The patterns rely on System.Text.Json's English wording, so a message
 * they don't match keeps its own words.
 */
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Gobble;

/// <summary>
/// Says what is wrong in a content file in an author's words: where (line and entry) and what, not the reader's
/// own .NET type names.
/// </summary>
public static partial class JsonFaults
{
    public static string Describe(JsonException e)
    {
        var where = e.LineNumber is { } line ? $"line {line + 1}" : "";
        // A bare $ is the document root and names no entry; $.goals[2].count becomes
        // goals[2].count.
        if (!string.IsNullOrEmpty(e.Path) && e.Path != "$")
            where += (where.Length > 0 ? ", " : "") + e.Path.TrimStart('$', '.');
        return where.Length > 0 ? $"{where}: {What(e.Message)}" : What(e.Message);
    }

    static string What(string message)
    {
        var unknown = UnknownField().Match(message);
        if (unknown.Success) return $"unknown field \"{unknown.Groups[1].Value}\"";
        var wrongType = WrongType().Match(message);
        // The pattern captures up to the next whitespace, so the sentence's full stop comes along
        // and must go before Kind compares names.
        if (wrongType.Success) return "expected " + Kind(wrongType.Groups[1].Value.TrimEnd('.'));
        // The reader's own words up to its "Path: … | LineNumber: …" tail, which Describe says better.
        var tail = message.IndexOf(" Path:", StringComparison.Ordinal);
        if (tail < 0) tail = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (tail >= 0 ? message[..tail] : message).TrimEnd('.', ' ');
    }

    static string Kind(string type)
    {
        if (type.EndsWith("[]", StringComparison.Ordinal) || type.Contains("List`", StringComparison.Ordinal)) return "a list";
        // An optional value is named by its inner type: System.Nullable`1[System.Int32] becomes
        // System.Int32, "a whole number".
        var inner = Nullable().Match(type);
        if (inner.Success) type = inner.Groups[1].Value;
        return type switch
        {
            "System.Single" or "System.Double" or "System.Decimal" => "a number",
            "System.Int32" or "System.UInt32" or "System.Int16" or "System.UInt16" or "System.Int64" or "System.Byte" => "a whole number",
            "System.Boolean" => "true or false",
            "System.String" => "a text in quotes",
            _ => "an entry of another shape",
        };
    }

    [GeneratedRegex("The JSON property '([^']*)' could not be mapped")]
    private static partial Regex UnknownField();

    [GeneratedRegex(@"could not be converted to (\S+)")]
    private static partial Regex WrongType();

    [GeneratedRegex(@"^System\.Nullable`1\[(.+)\]$")]
    private static partial Regex Nullable();
}
