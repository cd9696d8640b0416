using System.Text.Json;
using System.Text.Json.Serialization;

namespace Fletch.Game.Balance;

/// <summary>How the balance records are written and read: public fields by their own names, nulls left out, one line each.</summary>
public static class BalanceJson
{
    public static readonly JsonSerializerOptions options = new()
    {
        IncludeFields = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    public static string Line<T>(T value) => JsonSerializer.Serialize(value, options);

    public static T Read<T>(string line) => JsonSerializer.Deserialize<T>(line, options);
}
