namespace Rollmorph.Game;

/// <summary>The situation a training trigger teaches; <see cref="BonusStar"/> opens nothing.</summary>
public enum TypeTraining { ChangeBall = 0, BonusStar = 1, JumpBall = 2, Bridge = 3 }
