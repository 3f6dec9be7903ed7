// The yardstick of the start-up figures: the least a dotnet process does.
System.Console.WriteLine("Hello, world!");
