namespace Rollmorph.Game;

public static partial class classProcedures
{
    const string LifeKey = "Life";
    const string StarKey = "Star";
    const int LivesWhenAbsent = 1;

    /// <summary>Stores the lives; never below 0.</summary>
    public static void SaveSafeLife(int _value) => SaveSafeInt(LifeKey, _value <= 0 ? 0 : _value);

    /// <summary>The lives left; 1 on a new profile. The game never stores fewer than 0, so a count below 0 (a hand edit) reads as 0.</summary>
    public static int GetSafeLife() => Math.Max(0, GetSafeInt(LifeKey, LivesWhenAbsent));

    /// <summary>Adds (or with a negative value, takes) lives; the result is never below 0 and stops at the largest count rather than wrap.</summary>
    public static void AddLife(int _value) => SaveSafeLife(SaturatingAdd(GetSafeLife(), _value));

    /// <summary>Stores the stars as given (callers never spend more than they hold).</summary>
    public static void SaveSafeStar(int _value) => SaveSafeInt(StarKey, _value);

    public static int GetSafeStar() => GetSafeInt(StarKey, 0);

    /// <summary>Adds (or takes) stars; a sum past either end of the 32-bit range stops there rather than wrap to the other sign.</summary>
    public static void AddStar(int _value) => SaveSafeStar(SaturatingAdd(GetSafeStar(), _value));

    static int SaturatingAdd(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);
}
