Console.WriteLine("Skyfowl");
