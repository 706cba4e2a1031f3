// Prints one word and ends, doing no other work.
System.Console.WriteLine("ready");
