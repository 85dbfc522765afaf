using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;
using System.Text.Json;
using CookieCarver.Game.Gameplay;

namespace CookieCarver.Game.Profile;

/// <summary>
/// The profile file's text: one line of standard Base64 over the UTF-8 bytes of the profile's
/// compact JSON, keys in the declaration order of <see cref="GameData"/> and <see cref="PlayerData"/>.
/// Reading accepts what older builds wrote: floats as <c>1</c> or <c>1.0</c>, keys missing (they take
/// the values of a newly made record) or unknown (ignored), a needle listed twice (kept once). Only the
/// player's progress must be there: a profile without <c>PlayerData</c>, its <c>Money</c> or its
/// <c>IdLastLevel</c> is damaged, as every profile ever saved holds them.
/// </summary>
public static class ProfileCodec
{
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// The highest level index a profile holds: the level shown (the index plus one) still fits a 32-bit
    /// number, and a level won there stays there.
    /// </summary>
    public const int MAX_LEVEL_INDEX = int.MaxValue - 1;

    internal static readonly JsonWriterOptions WriterOptions = new() { Indented = false };

    private static readonly JsonDocumentOptions ReaderOptions = new()
    {
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Disallow,
    };

    /// <summary>The file text for <paramref name="data"/>.</summary>
    /// <exception cref="ArgumentException">A volume is not a finite number.</exception>
    public static string Encode(GameData data) => Convert.ToBase64String(EncodeJsonBytes(data));

    /// <summary>
    /// Reads a profile from the file text. Never throws: a text that is not Base64, not UTF-8,
    /// not JSON or JSON of another shape gives false and says why in <paramref name="error"/>.
    /// </summary>
    public static bool TryDecode(
        string? text,
        [NotNullWhen(true)] out GameData? data,
        [NotNullWhen(false)] out string? error) => TryDecode(text, out data, out error, out _);

    /// <summary>
    /// As the other overload; values out of their range (money below 0 or above the limit, a level index
    /// below 0 or above <see cref="MAX_LEVEL_INDEX"/>, volumes outside 0 to 1) are brought to the nearest
    /// end of it, and <paramref name="adjusted"/> lists them as they were; none when nothing was changed.
    /// </summary>
    public static bool TryDecode(
        string? text,
        [NotNullWhen(true)] out GameData? data,
        [NotNullWhen(false)] out string? error,
        out string? adjusted)
    {
        data = null;
        adjusted = null;
        if (string.IsNullOrWhiteSpace(text))
        {
            error = "the file is empty";
            return false;
        }

        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(text);
        }
        catch (FormatException)
        {
            error = "the text is not valid Base64";
            return false;
        }

        string json;
        try
        {
            json = StrictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            error = "the decoded bytes are not UTF-8 text";
            return false;
        }

        return TryParseJson(json, progressRequired: true, out data, out error, out adjusted);
    }

    /// <summary>
    /// Reads the profile's JSON. With <paramref name="progressRequired"/>, as for the player's own file, a text
    /// without the player's progress is refused; a starting profile written by hand may leave it out.
    /// </summary>
    internal static bool TryParseJson(
        string json,
        bool progressRequired,
        [NotNullWhen(true)] out GameData? data,
        [NotNullWhen(false)] out string? error,
        out string? adjusted)
    {
        data = null;
        adjusted = null;

        // A byte-order mark is not part of the JSON.
        if (json.Length > 0 && json[0] == '\uFEFF')
        {
            json = json[1..];
        }

        try
        {
            using var document = JsonDocument.Parse(json, ReaderOptions);
            data = ReadGameData(document.RootElement, progressRequired);
            adjusted = BringIntoRange(data);
            error = null;
            return true;
        }
        catch (JsonException exception)
        {
            error = "the decoded text is not valid JSON (" + exception.Message + ")";
        }
        catch (ProfileShapeException exception)
        {
            error = exception.Message;
        }
        catch (Exception exception) when (exception is InvalidOperationException or ArgumentException or FormatException)
        {
            // Valid JSON the reader still refuses when a value is asked for, such as a string escaping half
            // of a surrogate pair ("\ud800"), which no UTF-16 string can hold.
            error = "the decoded text holds a value that cannot be read (" + exception.Message + ")";
        }

        data = null;
        return false;
    }

    // Clamps each value to the range the game itself keeps it in; says what was changed, or none.
    private static string? BringIntoRange(GameData data)
    {
        StringBuilder? changes = null;
        var player = data.PlayerData;

        var money = Math.Clamp(player.Money, 0, DataManager.MONEY_LIMIT);
        Note(ref changes, "PlayerData.Money", player.Money, money, player.Money != money);
        player.Money = money;

        var level = Math.Clamp(player.IdLastLevel, 0, MAX_LEVEL_INDEX);
        Note(ref changes, "PlayerData.IdLastLevel", player.IdLastLevel, level, player.IdLastLevel != level);
        player.IdLastLevel = level;

        var sound = Math.Clamp(data.SoundValue, 0f, 1f);
        Note(ref changes, "SoundValue", data.SoundValue, sound, sound != data.SoundValue);
        data.SoundValue = sound;

        var music = Math.Clamp(data.MusicValue, 0f, 1f);
        Note(ref changes, "MusicValue", data.MusicValue, music, music != data.MusicValue);
        data.MusicValue = music;

        return changes?.ToString();
    }

    private static void Note<T>(ref StringBuilder? changes, string key, T was, T now, bool changed)
        where T : IFormattable
    {
        if (!changed)
        {
            return;
        }

        changes = changes is null ? new StringBuilder() : changes.Append(", ");
        changes.Append(CultureInfo.InvariantCulture, $"\"{key}\" was {was.ToString(null, CultureInfo.InvariantCulture)}, now {now.ToString(null, CultureInfo.InvariantCulture)}");
    }

    private static byte[] EncodeJsonBytes(GameData data)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            WriteJson(writer, data);
        }

        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>Writes the profile's compact JSON; the writer is flushed before this returns.</summary>
    /// <exception cref="ArgumentException">A volume is not a finite number.</exception>
    internal static void WriteJson(Utf8JsonWriter writer, GameData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        RequireFinite(data.SoundValue, nameof(GameData.SoundValue));
        RequireFinite(data.MusicValue, nameof(GameData.MusicValue));

        writer.WriteStartObject();
        writer.WriteString(nameof(GameData.Version), data.Version ?? new GameData().Version);
        writer.WriteNumber(nameof(GameData.SoundValue), data.SoundValue);
        writer.WriteNumber(nameof(GameData.MusicValue), data.MusicValue);
        writer.WriteBoolean(nameof(GameData.Vibration), data.Vibration);
        writer.WriteBoolean(nameof(GameData.TimeShowRateUse), data.TimeShowRateUse);
        writer.WritePropertyName(nameof(GameData.PlayerData));
        WritePlayerData(writer, data.PlayerData ?? new PlayerData());
        writer.WriteNumber(nameof(GameData.TypeLanguage), (int)data.TypeLanguage);
        writer.WriteEndObject();
        writer.Flush();
    }

    /// <summary>
    /// True when the text written for <paramref name="data"/> reads back: every enumeration value is
    /// one of the declared ones. A profile that fails this is written all the same, but is no good copy.
    /// </summary>
    internal static bool ReadsBack(GameData data)
    {
        if (!Enum.IsDefined(data.TypeLanguage))
        {
            return false;
        }

        var player = data.PlayerData;
        if (player is null)
        {
            return true;
        }

        if (!Enum.IsDefined(player.CurrentTypeTool))
        {
            return false;
        }

        if (player.UnlockTools is { } tools)
        {
            foreach (var tool in tools)
            {
                if (!Enum.IsDefined(tool))
                {
                    return false;
                }
            }
        }

        return true;
    }

    private static void WritePlayerData(Utf8JsonWriter writer, PlayerData player)
    {
        writer.WriteStartObject();
        writer.WriteBoolean(nameof(PlayerData.adsDisabled), player.adsDisabled);
        writer.WriteNumber(nameof(PlayerData.Money), player.Money);
        writer.WriteNumber(nameof(PlayerData.IdLastLevel), player.IdLastLevel);
        writer.WriteNumber(nameof(PlayerData.CurrentTypeTool), (int)player.CurrentTypeTool);
        writer.WriteStartArray(nameof(PlayerData.UnlockTools));
        foreach (var tool in player.UnlockTools ?? new PlayerData().UnlockTools)
        {
            writer.WriteNumberValue((int)tool);
        }

        writer.WriteEndArray();
        writer.WriteEndObject();
    }

    private static void RequireFinite(float value, string name)
    {
        if (!float.IsFinite(value))
        {
            throw new ArgumentException($"{name} is {value}, which the profile file cannot hold.", nameof(value));
        }
    }

    private static GameData ReadGameData(JsonElement root, bool progressRequired)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new ProfileShapeException($"the profile should be an object but is {Describe(root.ValueKind)}");
        }

        var data = new GameData();
        var sawPlayer = false;
        foreach (var property in root.EnumerateObject())
        {
            var value = property.Value;
            switch (property.Name)
            {
                case nameof(GameData.Version):
                    data.Version = value.ValueKind == JsonValueKind.Null ? new GameData().Version : ReadString(value, "Version");
                    break;
                case nameof(GameData.SoundValue):
                    data.SoundValue = ReadFloat(value, "SoundValue");
                    break;
                case nameof(GameData.MusicValue):
                    data.MusicValue = ReadFloat(value, "MusicValue");
                    break;
                case nameof(GameData.Vibration):
                    data.Vibration = ReadBool(value, "Vibration");
                    break;
                case nameof(GameData.TimeShowRateUse):
                    data.TimeShowRateUse = ReadBool(value, "TimeShowRateUse");
                    break;
                case nameof(GameData.PlayerData):
                    data.PlayerData = value.ValueKind == JsonValueKind.Null && !progressRequired ? new PlayerData() : ReadPlayerData(value, progressRequired);
                    sawPlayer = true;
                    break;
                case nameof(GameData.TypeLanguage):
                    data.TypeLanguage = ReadEnum<TypeLanguageEnum>(value, "TypeLanguage");
                    break;
            }
        }

        // Every profile ever saved holds the player's progress; one without it lost it to damage (a key
        // renamed by a flipped bit reads as missing), and reading it as a new player would let the next save
        // overwrite the good backup.
        return sawPlayer || !progressRequired ? data : throw new ProfileShapeException("\"PlayerData\" is missing");
    }

    private static PlayerData ReadPlayerData(JsonElement element, bool progressRequired)
    {
        RequireKind(element, JsonValueKind.Object, "PlayerData");
        var player = new PlayerData();
        var sawMoney = false;
        var sawLevel = false;
        foreach (var property in element.EnumerateObject())
        {
            var value = property.Value;
            switch (property.Name)
            {
                case nameof(PlayerData.adsDisabled):
                    player.adsDisabled = ReadBool(value, "PlayerData.adsDisabled");
                    break;
                case nameof(PlayerData.Money):
                    player.Money = ReadLong(value, "PlayerData.Money");
                    sawMoney = true;
                    break;
                case nameof(PlayerData.IdLastLevel):
                    player.IdLastLevel = ReadInt(value, "PlayerData.IdLastLevel");
                    sawLevel = true;
                    break;
                case nameof(PlayerData.CurrentTypeTool):
                    player.CurrentTypeTool = ReadEnum<TypeToolEnum>(value, "PlayerData.CurrentTypeTool");
                    break;
                case nameof(PlayerData.UnlockTools):
                    player.UnlockTools = value.ValueKind == JsonValueKind.Null
                        ? new PlayerData().UnlockTools
                        : ReadTools(value, "PlayerData.UnlockTools");
                    break;
            }
        }

        return !progressRequired ? player
            : !sawMoney ? throw new ProfileShapeException("\"PlayerData.Money\" is missing")
            : !sawLevel ? throw new ProfileShapeException("\"PlayerData.IdLastLevel\" is missing")
            : player;
    }

    private static List<TypeToolEnum> ReadTools(JsonElement element, string path)
    {
        RequireKind(element, JsonValueKind.Array, path);
        var tools = new List<TypeToolEnum>(element.GetArrayLength());
        int index = 0;
        foreach (var item in element.EnumerateArray())
        {
            var tool = ReadEnum<TypeToolEnum>(item, $"{path}[{index}]");
            if (!tools.Contains(tool))
            {
                tools.Add(tool);
            }

            index++;
        }

        return tools;
    }

    private static string ReadString(JsonElement value, string path)
    {
        RequireKind(value, JsonValueKind.String, path);
        return value.GetString() ?? string.Empty;
    }

    private static bool ReadBool(JsonElement value, string path) => value.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Mismatch(value, path, "true or false"),
    };

    private static float ReadFloat(JsonElement value, string path)
    {
        RequireKind(value, JsonValueKind.Number, path);
        if (!value.TryGetSingle(out var number) || !float.IsFinite(number))
        {
            throw new ProfileShapeException($"\"{path}\" is {value.GetRawText()}, out of the range of a float");
        }

        return number;
    }

    private static long ReadLong(JsonElement value, string path)
    {
        RequireKind(value, JsonValueKind.Number, path);
        if (!value.TryGetInt64(out var number))
        {
            throw new ProfileShapeException($"\"{path}\" is {value.GetRawText()}, not a whole number in range");
        }

        return number;
    }

    private static int ReadInt(JsonElement value, string path)
    {
        RequireKind(value, JsonValueKind.Number, path);
        if (!value.TryGetInt32(out var number))
        {
            throw new ProfileShapeException($"\"{path}\" is {value.GetRawText()}, not a whole number in range");
        }

        return number;
    }

    private static TEnum ReadEnum<TEnum>(JsonElement value, string path)
        where TEnum : struct, Enum
    {
        int number = ReadInt(value, path);
        var result = (TEnum)Enum.ToObject(typeof(TEnum), number);
        if (!Enum.IsDefined(result))
        {
            throw new ProfileShapeException($"\"{path}\" is {number}, which is no {typeof(TEnum).Name} value");
        }

        return result;
    }

    private static void RequireKind(JsonElement value, JsonValueKind kind, string path)
    {
        if (value.ValueKind != kind)
        {
            throw Mismatch(value, path, Describe(kind));
        }
    }

    private static ProfileShapeException Mismatch(JsonElement value, string path, string expected) =>
        new($"\"{path}\" should be {expected} but is {Describe(value.ValueKind)}");

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    /// <summary>Valid JSON that does not have the profile's shape.</summary>
    private sealed class ProfileShapeException(string message) : Exception(message);
}
