/*
 * GameModeController saves these member names, not their numbers, as text.
 */
namespace Marvok;

public enum GameMode
{
    None = -1,
    Normal = 0,
    Ranking = 1,
}
