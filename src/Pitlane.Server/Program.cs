using Pitlane.Server;

ServerApp.Build(args).Run();
