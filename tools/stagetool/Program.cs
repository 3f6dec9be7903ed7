namespace DQ.MZ.StageTool; internal static class Program { private static int Main(string[] args) => 0; }
