namespace Kerbside.Game;

/// <summary>Hook for a game-services platform (scores, achievements, leaderboards); it does nothing.</summary>
public sealed class GPS_Manager
{
    public void setLevelScoreAndAchievments() { }

    public void setLeaderBoards() { }
}
