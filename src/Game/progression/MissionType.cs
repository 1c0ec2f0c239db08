/*
 * Numbers the kinds of mission and of mission reward, with -1 as Invalid in both enums.
 */
namespace Marvok;

public enum MissionType
{
    Invalid = -1,
    GamePlay = 0,
    GameScore = 1,
    Continue = 2,
    UseBomb = 3,
    UseHammer = 4,
    BlockMake = 5,
    BlockChain = 6,
    BlockDisplay = 7,
    BlockMergeCount = 8,
    BlockMergeSync = 9,
}

public enum MissionRewardType
{
    Invalid = -1,
    ItemBomb = 0,
    ItemHammer = 1,
}
