// The module's usings for every file. They are written here rather than implied by the SDK, so the
// content builder, which compiles these files itself, compiles exactly what the project does.
global using System;
global using System.Collections.Generic;
global using System.IO;
global using System.Linq;
global using System.Net.Http;
global using System.Threading;
global using System.Threading.Tasks;
