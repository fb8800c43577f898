using Grove.Desktop;

// On Windows the game is a windowed program: a terminal that started it gets its output all the same.
ParentConsole.Attach();
return CommandLine.Invoke(args, Launcher.Run);
