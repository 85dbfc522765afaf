namespace CookieCarver.Game.Gameplay;

/// <summary>Level progress: 1.0 at the winning point.</summary>
public interface IProgressListener
{
    void OnProgressChange(float newProgress);
}
