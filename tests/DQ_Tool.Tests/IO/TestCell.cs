namespace DQ_Tool.Tests.IO;

/// <summary>A small value record for the struct encoding.</summary>
public struct TestCell
{
    public int x;
    public int y;
}
