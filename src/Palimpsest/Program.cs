Console.WriteLine("Palimpsest");
