/*
 * Carries the advert unit ids between JSON and the code: the serializer works on the internal
 * fields under their explicit JSON names, and callers read them through the get-only properties.
 */
using System.Text.Json.Serialization;
using CookieCarver.Engine.Objects;

namespace CookieCarver.Game.Ads;

/// <summary>The advert unit identifiers of one platform.</summary>
[Serializable]
public sealed class AdmobIdsProperty
{
    /// <summary>
    /// Without JsonInclude the serializer would pass over this field, since it is not public.
    /// </summary>
    [EditorField]
    [JsonInclude]
    [JsonPropertyName("bannerId")]
    internal string _bannerId = string.Empty;

    [EditorField]
    [JsonInclude]
    [JsonPropertyName("interId")]
    internal string _interId = string.Empty;

    [EditorField]
    [JsonInclude]
    [JsonPropertyName("startId")]
    internal string _startId = string.Empty;

    [EditorField]
    [JsonInclude]
    [JsonPropertyName("rewardId")]
    internal string _rewardId = string.Empty;

    /// <summary>
    /// Ignored because the serializer would otherwise write the same id a second time under the
    /// property's name.
    /// </summary>
    [JsonIgnore]
    public string BannerId => _bannerId;

    [JsonIgnore]
    public string InterId => _interId;

    [JsonIgnore]
    public string StartId => _startId;

    [JsonIgnore]
    public string RewardId => _rewardId;
}
