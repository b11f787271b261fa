using ContentBuild;

// The command's result becomes the exit code of the process.
return ContentCommand.Run(args, Console.Out, Console.Error);
