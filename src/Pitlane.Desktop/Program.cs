Console.WriteLine("Pitlane");
return 0;
