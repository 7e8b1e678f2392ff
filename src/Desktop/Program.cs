Console.WriteLine("Bistro Bloom");
