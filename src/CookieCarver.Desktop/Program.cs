Console.WriteLine("Cookie Carver");
