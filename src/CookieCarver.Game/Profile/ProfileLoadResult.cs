using System.Diagnostics.CodeAnalysis;

namespace CookieCarver.Game.Profile;

/// <summary>The outcome of reading the profile from disk.</summary>
/// <param name="Source">Where <paramref name="Data"/> came from; <see cref="ProfileSource.None"/> when there is none.</param>
/// <param name="Data">The profile read, or null when nothing usable was found.</param>
/// <param name="Error">Why the profile file was rejected, or null when it was fine or absent.</param>
/// <param name="KeptAsidePath">Where a bad profile file was moved (or one with values out of range copied), or null.</param>
public sealed record ProfileLoadResult(ProfileSource Source, GameData? Data, string? Error, string? KeptAsidePath)
{
    [MemberNotNullWhen(true, nameof(Data))]
    public bool HasData => Data is not null;

    /// <summary>The profile file was there but could not be used.</summary>
    public bool WasDamaged => Error is not null;

    /// <summary>The values brought into their range, as they were in the file; null when none was changed.</summary>
    public string? Adjusted { get; init; }

    /// <summary>Something stands where the profile file belongs, so saves will fail until it is gone.</summary>
    public bool CannotSave { get; init; }
}
