// Starts the runtime and exits.
System.Console.Out.Flush();
return 0;
