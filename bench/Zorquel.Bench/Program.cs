using Zorquel.Bench;

var measurements = typeof(IMeasurement).Assembly.GetTypes()
    .Where(type => type.IsClass && !type.IsAbstract && type.IsAssignableTo(typeof(IMeasurement)))
    .Select(type => (IMeasurement)Activator.CreateInstance(type)!)
    .OrderBy(measurement => measurement.Name)
    .ToList();

if (args is not [string name] || measurements.Find(measurement => measurement.Name == name) is not { } chosen)
{
    Console.Error.WriteLine("Name one measurement:");
    measurements.ForEach(measurement => Console.Error.WriteLine($"  {measurement.Name,-10} {measurement.Description}"));
    return 2;
}

var report = new Report();
chosen.Run(report);
return report.MissedATarget ? 1 : 0;
