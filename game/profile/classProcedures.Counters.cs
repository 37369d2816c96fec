namespace Rollmorph.Game;

/// <summary>The four counters held as decimal text: score, jump, speed and immortal perk uses.</summary>
public static partial class classProcedures
{
    const string ScoreKey = "Score";
    const string JumpBallKey = "JumpBall";
    const string SpeedBallKey = "SpeedBall";
    const string ImmortalBallKey = "ImmortalBall";

    public static void SaveSafeScore(int _value) => SaveSafeCounter(ScoreKey, _value);
    public static int GetScorePrefs() => GetSafeCounter(ScoreKey);
    public static void AddScorePrefs(int _value) => SaveSafeScore(GetScorePrefs() + _value);

    /// <summary>Takes the amount from the score when the score holds at least that much; false (and no change) otherwise.</summary>
    public static bool SubtractScore(int _iSubtractScore)
    {
        int score = GetScorePrefs();
        if (score < _iSubtractScore) return false;
        SaveSafeScore(score - _iSubtractScore);
        return true;
    }

    public static void SaveSafeJumpBall(int _value) => SaveSafeCounter(JumpBallKey, _value);
    public static int GetJumpBallPrefs() => GetSafeCounter(JumpBallKey);
    public static void AddJumpBallPrefs(int _value) => SaveSafeJumpBall(GetJumpBallPrefs() + _value);

    public static void SaveSafeSpeedBall(int _value) => SaveSafeCounter(SpeedBallKey, _value);
    public static int GetSpeedBallPrefs() => GetSafeCounter(SpeedBallKey);
    public static void AddSpeedBallPrefs(int _value) => SaveSafeSpeedBall(GetSpeedBallPrefs() + _value);

    public static void SaveSafeImmortalBall(int _value) => SaveSafeCounter(ImmortalBallKey, _value);
    public static int GetImmortalBallPrefs() => GetSafeCounter(ImmortalBallKey);
    public static void AddImmortalBallPrefs(int _value) => SaveSafeImmortalBall(GetImmortalBallPrefs() + _value);
}
