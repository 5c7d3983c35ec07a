Console.WriteLine("kayma");
