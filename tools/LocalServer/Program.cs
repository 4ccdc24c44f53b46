Console.WriteLine("LocalServer: nothing to serve yet.");
