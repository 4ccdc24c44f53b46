Console.WriteLine("Desktop: nothing to show yet.");
