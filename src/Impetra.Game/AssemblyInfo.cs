using System.Runtime.CompilerServices;

// The save benchmark times the save files' writer and reader against a kept copy of their earlier form.
[assembly: InternalsVisibleTo("Impetra.Bench")]
