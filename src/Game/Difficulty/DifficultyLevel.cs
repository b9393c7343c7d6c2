namespace Nightlens.Game.Difficulty;

/// <summary>How hard the game is, as stored under "Difficulty": the number is the option's place in the lists.</summary>
public enum DifficultyLevel
{
    Story = 0,
    Normal = 1,
    Hard = 2,
}
