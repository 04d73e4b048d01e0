using Palimpsest.App;

return new CommandLine(Environment.GetEnvironmentVariable).Command(AppRunner.Run).Parse(args).Invoke();
