/*
 * Supplies the test records' states; the JSON test relies on Clear being 3.
 */
namespace DQ_Tool.Tests.IO;

public enum TestStageState
{
    Null = 0,
    Locked = 1,
    Unlocked = 2,
    Clear = 3,
}
