// The floor for a start: the runtime comes up, prints one line and exits.
System.Console.WriteLine("hello");
