Console.WriteLine("Emberline");
