namespace Rollmorph.Game;

public static partial class classProcedures
{
    const string LifeKey = "Life";
    const string StarKey = "Star";
    const int LivesWhenAbsent = 1;

    /// <summary>Stores the lives; never below 0.</summary>
    public static void SaveSafeLife(int _value) => SaveSafeInt(LifeKey, _value <= 0 ? 0 : _value);

    /// <summary>The lives left; 1 on a new profile.</summary>
    public static int GetSafeLife() => GetSafeInt(LifeKey, LivesWhenAbsent);

    /// <summary>Adds (or with a negative value, takes) lives; the result is never below 0.</summary>
    public static void AddLife(int _value) => SaveSafeLife(GetSafeLife() + _value);

    /// <summary>Stores the stars as given (callers never spend more than they hold).</summary>
    public static void SaveSafeStar(int _value) => SaveSafeInt(StarKey, _value);

    public static int GetSafeStar() => GetSafeInt(StarKey, 0);

    public static void AddStar(int _value) => SaveSafeStar(GetSafeStar() + _value);
}
