// The building package's main types are read all over the game, as they were before the package had namespaces.
global using Trellmark.Features.Runtime.Buildings.Manager;
global using Trellmark.Features.Runtime.Buildings.Part;
global using Trellmark.Features.Runtime.Buildings.Placer;
